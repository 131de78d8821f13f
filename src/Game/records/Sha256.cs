using Org.BouncyCastle.Crypto.Digests;

/// <summary>
/// SHA-256, which names a course's content in replays and records and checks a replay file. Worked out in managed
/// code: the runtime's own SHA-256 loads the system's OpenSSL, some 3.5 MB resident from the first level on, for a
/// hash of a few KB at each load and save.
/// </summary>
public static class Sha256
{
    public const int Length = 32;

    public static byte[] Of(ReadOnlySpan<byte> bytes)
    {
        var digest = new Sha256Digest();
        digest.BlockUpdate(bytes);
        var result = new byte[Length];
        digest.DoFinal(result);
        return result;
    }
}
