using System.Buffers;
using System.Text.Json;

namespace Rolvia.Platform.Storage;

/// <summary>
/// The outside of every JSON file the game writes: <c>{"format":NAME,"version":N,BODY:{...}}</c>.
/// Keyed files and the prefs store both write and check it here, so a file of one kind is never
/// taken for the other and an unknown version is refused with the same words.
/// </summary>
internal static class JsonEnvelope
{
    /// <summary>Writes the envelope around the body object that <paramref name="writeBody"/> fills (its start and end are written here).</summary>
    public static byte[] Write(string format, int version, ReadOnlySpan<byte> bodyName, int sizeEstimate, Action<Utf8JsonWriter> writeBody)
    {
        var buffer = new ArrayBufferWriter<byte>(Math.Max(64, sizeEstimate));
        using (var w = new Utf8JsonWriter(buffer, KeyedDocument.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format"u8, format);
            w.WriteNumber("version"u8, version);
            w.WriteStartObject(bodyName);
            writeBody(w);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Throws <see cref="InvalidDataException"/> with the reason unless the header read is the one expected.</summary>
    public static void Check(string? format, int? version, string expectedFormat, int expectedVersion, string body)
    {
        if (format != expectedFormat) throw new InvalidDataException(format == null ? $"it has no 'format' before its {body}" : $"its format is '{format}', not '{expectedFormat}'");
        if (version == null) throw new InvalidDataException($"it has no 'version' before its {body}");
        if (version != expectedVersion) throw new InvalidDataException($"unknown format version {version} (this program reads version {expectedVersion})");
    }
}
