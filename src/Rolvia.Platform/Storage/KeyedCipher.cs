/*
 * Turns a plain document into password-protected bytes and back, using AES-GCM with a key derived
 * from the password. Encrypt gets its salt and key from WriteKey and stores the salt in the
 * header; Decrypt reads salt and iteration count from there and has ReadKey produce the same key.
 * Both use process-wide key caches guarded by one lock. Decrypt reports a bad header or failed
 * authentication as a reason text with a null result.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Rolvia.Platform.Storage;

/// <summary>
/// The enciphered envelope: "RKFE", a version byte, the PBKDF2 iteration count, salt, nonce, GCM tag,
/// then the ciphertext of the plain document. The header is authenticated as associated data.
/// </summary>
internal static class KeyedCipher
{
    private static ReadOnlySpan<byte> Magic => "RKFE"u8;
    private const byte Version = 1;
    /// <summary>
    /// Stored in each header, so changing it leaves existing files readable; it must not exceed
    /// MaxIterations, or Decrypt refuses new files.
    /// </summary>
    private const int Iterations = 100_000;
    private const int MaxIterations = 10_000_000;
    private const int SaltSize = 16, NonceSize = 12, TagSize = 16, KeySize = 32;
    /// <summary>
    /// Offsets: magic 0, version 4, count 5, salt 9, nonce 25, which makes 37 bytes; the tag
    /// follows at 37 and the ciphertext at 53. Encrypt and Decrypt repeat 4, 5 and 9 as literals,
    /// so change them together.
    /// </summary>
    private const int HeaderSize = 4 + 1 + 4 + SaltSize + NonceSize;
    private const int Overhead = HeaderSize + TagSize;

    // Deriving a key costs tens of milliseconds, so keep derived keys for the life of the process:
    // one salt per password for writing, and every (password, salt, iterations) seen when reading.
    private static readonly Dictionary<string, (byte[] Salt, byte[] Key)> writeKeys = new();
    private static readonly Dictionary<(string, string, int), byte[]> readKeys = new();
    private static readonly object gate = new();

    public static bool LooksEnciphered(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual(Magic);

    public static byte[] Encrypt(ReadOnlySpan<byte> plain, string password)
    {
        var (salt, key) = WriteKey(password);
        var output = new byte[Overhead + plain.Length];
        var span = output.AsSpan();
        Magic.CopyTo(span);
        span[4] = Version;
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], Iterations);
        salt.CopyTo(span[9..]);
        var nonce = span.Slice(9 + SaltSize, NonceSize);
        // The key is reused for every write under one password, and GCM must not see a nonce twice
        // with the same key.
        RandomNumberGenerator.Fill(nonce);
        var tag = span.Slice(HeaderSize, TagSize);
        var cipher = span[Overhead..];
        using var gcm = new AesGcm(key, TagSize);
        // The header must be complete by now, because the tag covers its bytes as well.
        gcm.Encrypt(nonce, plain, cipher, tag, span[..HeaderSize]);
        return output;
    }

    /// <summary>Deciphers, or returns the reason it cannot (null reason on success).</summary>
    public static byte[]? Decrypt(ReadOnlySpan<byte> data, string password, out string? reason)
    {
        reason = null;
        // Exactly 53 bytes passes: that is an enciphered empty document.
        if (!LooksEnciphered(data) || data.Length < Overhead)
        {
            reason = "it is not enciphered, but the settings ask for an enciphered file";
            return null;
        }
        if (data[4] != Version)
        {
            reason = $"unknown encipherment version {data[4]}";
            return null;
        }
        int iterations = BinaryPrimitives.ReadInt32LittleEndian(data[5..]);
        // The count comes from the file and sets how long derivation takes, so it is bounded
        // before ReadKey runs.
        if (iterations < 1 || iterations > MaxIterations)
        {
            reason = $"implausible key derivation count {iterations}";
            return null;
        }
        var salt = data.Slice(9, SaltSize);
        var nonce = data.Slice(9 + SaltSize, NonceSize);
        var tag = data.Slice(HeaderSize, TagSize);
        var cipher = data[Overhead..];
        var key = ReadKey(password, salt, iterations);
        var plain = new byte[cipher.Length];
        try
        {
            using var gcm = new AesGcm(key, TagSize);
            gcm.Decrypt(nonce, cipher, tag, plain, data[..HeaderSize]);
        }
        catch (AuthenticationTagMismatchException)
        {
            reason = "it could not be deciphered (wrong password, or the bytes were changed)";
            return null;
        }
        return plain;
    }

    private static (byte[] Salt, byte[] Key) WriteKey(string password)
    {
        lock (gate)
        {
            if (writeKeys.TryGetValue(password, out var k)) return k;
            var salt = RandomNumberGenerator.GetBytes(SaltSize);
            k = (salt, Derive(password, salt, Iterations));
            writeKeys[password] = k;
            // Lets a file written by this process be read back without a second derivation.
            readKeys[(password, Convert.ToBase64String(salt), Iterations)] = k.Key;
            return k;
        }
    }

    private static byte[] ReadKey(string password, ReadOnlySpan<byte> salt, int iterations)
    {
        // The salt becomes text because arrays compare by reference and would never match as a
        // dictionary key.
        var id = (password, Convert.ToBase64String(salt), iterations);
        lock (gate)
        {
            if (readKeys.TryGetValue(id, out var key)) return key;
            key = Derive(password, salt, iterations);
            readKeys[id] = key;
            return key;
        }
    }

    private static byte[] Derive(string password, ReadOnlySpan<byte> salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, KeySize);
}
