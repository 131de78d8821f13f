using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2.Collision;

namespace Stuntline.Engine.Physics;

/// <summary>
/// Starts the broad phase's table of overlapping pairs small. Jitter2 makes it 16,384 slots whatever the world, and
/// walks every slot on every pass to find the pairs to test, where a course has a few dozen pairs at a time: with six
/// passes a physics step, that walk was about a quarter of a headless ride. The table still grows by itself, doubling
/// (to Jitter2's own size at the first growth) once it is half full, and is brought back after each physics step once
/// its pairs are few again (<see cref="Fit"/>); rides come out the same bit for bit.
/// </summary>
/// <remarks>
/// Jitter2 has no setting for this, so the private table is reached by name. Should a later Jitter2 rename it, the
/// world keeps the library's own table (slower, never wrong) and <see cref="TryStartWith"/> says so by returning false.
/// </remarks>
internal static class PairTable
{
    /// <summary>
    /// Slots to start with, and the fewest the table is brought back to: a course has some 15 pairs at a time with the
    /// bike and what moves (the headless batch of all 30 levels: 14.7 on average over its physics steps), the most on
    /// any shipped course 124, which a drop course's boxes reach for a moment and which outgrows this table.
    /// </summary>
    public const int StartSlots = 256;

    // The table's type is named in full (not taken from the field), so a trimmed, natively compiled program keeps its method.
    private const string TableType = "Jitter2.Collision.PairHashSet, Jitter2";
    private static readonly FieldInfo? TableField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)]
    private static readonly Type? Table = Type.GetType(TableType);
    private static readonly MethodInfo? ResizeMethod = Table is not null && TableField?.FieldType == Table
        ? Table.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, new[] { typeof(int) })
        : null;

    /// <summary>
    /// Brings the table back to the smallest size that holds its pairs a quarter full (never under <see cref="StartSlots"/>)
    /// once it is twice that: Jitter2 grows a half-full table straight to 16,384 slots and shrinks it no further, so a
    /// moment with many pairs would leave every later pass walking a table some fifty times too big. Its size decides
    /// only how long the walk is, never which pairs are tested: rides come out the same bit for bit.
    /// </summary>
    public static void Fit(DynamicTree tree)
    {
        var (size, count) = tree.HashSetInfo;
        int wanted = Math.Max(StartSlots, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, count * 4)));
        if (size < 2 * wanted || ResizeMethod is null) return;
        ResizeMethod.Invoke(TableField!.GetValue(tree), new object[] { wanted });
    }

    /// <summary>Gives an empty tree's pair table <paramref name="slots"/> slots (a power of two); false where it could not.</summary>
    public static bool TryStartWith(DynamicTree tree, int slots = StartSlots)
    {
        if (!int.IsPow2(slots)) throw new ArgumentOutOfRangeException(nameof(slots), slots, "The pair table's size must be a power of two.");
        if (ResizeMethod is null || tree.HashSetInfo.Count != 0) return false;
        ResizeMethod.Invoke(TableField!.GetValue(tree), new object[] { slots });
        return tree.HashSetInfo.TotalSize == slots;
    }
}
