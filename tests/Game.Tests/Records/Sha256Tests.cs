namespace Stuntline.Game.Tests.Records;

/// <summary>
/// The game's SHA-256 gives the runtime's hash byte for byte: saved replays and records name courses by it, and a
/// replay's check sum is made of it.
/// </summary>
public sealed class Sha256Tests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(1000)]
    [InlineData(300_000)]
    public void MatchesTheRuntimesHashAtEveryLengthAroundABlock(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);

        Assert.Equal(System.Security.Cryptography.SHA256.HashData(bytes), Sha256.Of(bytes));
    }

    [Fact]
    public void GivesThePublishedHashOfAbc()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(Sha256.Of("abc"u8)));
    }
}
