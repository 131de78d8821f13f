using Stuntline.Engine.Diagnostics;

namespace Stuntline.Engine.Physics;

/// <summary>
/// The named physics layers of one world (at most 32; index 0 is "Default") and which pairs of them
/// pass through each other. A scene object's <see cref="Core.SceneObject.Layer"/> holds the index.
/// </summary>
public sealed class PhysicsLayers
{
    public const int MaxLayers = 32;
    public const string DefaultName = "Default";

    private readonly string?[] _names = new string?[MaxLayers];
    private readonly uint[] _ignored = new uint[MaxLayers];
    private readonly DebugLog _log;
    private readonly Action<int, int> _onIgnoreAdded;

    internal PhysicsLayers(DebugLog log, Action<int, int> onIgnoreAdded)
    {
        _log = log;
        _onIgnoreAdded = onIgnoreAdded;
        _names[0] = DefaultName;
    }

    /// <summary>The index of the layer called <paramref name="name"/>, adding it if it is new.</summary>
    public int Define(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A physics layer needs a name that is not empty.", nameof(name));
        int existing = IndexOf(name);
        if (existing >= 0) return existing;
        for (int i = 1; i < MaxLayers; i++)
        {
            if (_names[i] is not null) continue;
            _names[i] = name;
            return i;
        }
        throw new InvalidOperationException($"No room for the physics layer \"{name}\": all {MaxLayers} layers are in use.");
    }

    /// <summary>The index of the named layer, or -1 when no layer has that name.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < MaxLayers; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of the layer at <paramref name="index"/>, or null when none is defined there.</summary>
    public string? NameOf(int index) => index is >= 0 and < MaxLayers ? _names[index] : null;

    /// <summary>Makes colliders of the two layers pass through each other (a layer with itself too), or collide again.
    /// Turning it on also ends the contacts the two layers already have.</summary>
    public void SetIgnored(int layerA, int layerB, bool ignored = true)
    {
        CheckIndex(layerA, nameof(layerA));
        CheckIndex(layerB, nameof(layerB));
        bool was = AreIgnored(layerA, layerB);
        if (ignored)
        {
            _ignored[layerA] |= 1u << layerB;
            _ignored[layerB] |= 1u << layerA;
            if (!was) _onIgnoreAdded(layerA, layerB);
        }
        else
        {
            _ignored[layerA] &= ~(1u << layerB);
            _ignored[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>By name; a name that is not a defined layer is reported as a warning and changes nothing.</summary>
    public void SetIgnored(string layerA, string layerB, bool ignored = true)
    {
        int a = IndexOf(layerA), b = IndexOf(layerB);
        if (a < 0 || b < 0)
        {
            _log.WarningOnce($"physics-layer:{(a < 0 ? layerA : layerB)}",
                $"There is no physics layer named \"{(a < 0 ? layerA : layerB)}\"; collisions between \"{layerA}\" and \"{layerB}\" are unchanged.");
            return;
        }
        SetIgnored(a, b, ignored);
    }

    public bool AreIgnored(int layerA, int layerB)
    {
        if ((uint)layerA >= MaxLayers || (uint)layerB >= MaxLayers) return false;
        return (_ignored[layerA] & (1u << layerB)) != 0;
    }

    private static void CheckIndex(int layer, string parameter)
    {
        if ((uint)layer >= MaxLayers)
            throw new ArgumentOutOfRangeException(parameter, layer, $"A physics layer index is from 0 to {MaxLayers - 1}.");
    }
}
