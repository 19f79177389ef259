using System.Text.Encodings.Web;
using System.Text.Json;

namespace Rolvia.Platform.Storage;

/// <summary>One stored entry: its type name, the enum's type name for enums, and the value's JSON.</summary>
internal readonly record struct KeyedEntry(string Type, string? EnumType, ReadOnlyMemory<byte> Raw)
{
    public string Describe() => EnumType == null ? Type : $"{Type} {EnumType}";
}

/// <summary>
/// The one document every keyed file holds:
/// <c>{"format":"rolvia-keyed","version":1,"entries":{"key":{"type":"int","value":3},...}}</c>.
/// Entries keep their value as the JSON bytes read from the file, so an entry is only decoded when it
/// is asked for and entries nobody touched are written back byte for byte.
/// </summary>
internal sealed class KeyedDocument
{
    public const string Format = "rolvia-keyed";
    public const int Version = 1;

    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        SkipValidation = false,
        // The files are read by people and by this program only, never embedded in a web page, so keep
        // non-ASCII text (Chinese level names) readable instead of \u-escaping it.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public Dictionary<string, KeyedEntry> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>Parses a plain document. Throws <see cref="InvalidDataException"/> with the reason when it is not one.</summary>
    public static KeyedDocument Parse(ReadOnlyMemory<byte> data)
    {
        var span = data.Span;
        int offset = span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        if (span.Length - offset == 0) throw new InvalidDataException("the file is empty");
        var doc = new KeyedDocument();
        try
        {
            ParseInto(doc, data, offset);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"it is not a well-formed document ({e.Message})", e);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidDataException($"it is not a keyed file document ({e.Message})", e);
        }
        return doc;
    }

    private static void ParseInto(KeyedDocument doc, ReadOnlyMemory<byte> data, int offset)
    {
        var reader = new Utf8JsonReader(data.Span[offset..], new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new InvalidDataException("it is not a keyed file document (no top-level object)");
        string? format = null;
        int? version = null;
        bool sawEntries = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("format"u8))
            {
                reader.Read();
                format = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            }
            else if (reader.ValueTextEquals("version"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var v))
                    throw new InvalidDataException("its version is not a whole number");
                version = v;
            }
            else if (reader.ValueTextEquals("entries"u8))
            {
                // Format and version come first in every file this program writes; check them before
                // trusting the entries, and refuse entries of an unknown format.
                CheckHeader(format, version);
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject) throw new InvalidDataException("'entries' is not an object");
                ReadEntries(ref reader, doc, data, offset);
                sawEntries = true;
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new InvalidDataException("the document is cut short");
        CheckHeader(format, version);
        if (!sawEntries) throw new InvalidDataException("it has no 'entries'");
        // Anything but whitespace after the document means the file was not written by us in one piece.
        if (reader.Read()) throw new InvalidDataException("there is data after the document");
    }

    private static void CheckHeader(string? format, int? version) => JsonEnvelope.Check(format, version, Format, Version, "entries");

    private static void ReadEntries(ref Utf8JsonReader reader, KeyedDocument doc, ReadOnlyMemory<byte> data, int offset)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject) throw new InvalidDataException($"entry '{key}' is not an object");
            string? type = null, enumType = null;
            ReadOnlyMemory<byte> raw = default;
            bool sawValue = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("type"u8))
                {
                    reader.Read();
                    type = reader.TokenType == JsonTokenType.String ? reader.GetString() : throw new InvalidDataException($"entry '{key}' has a type that is not text");
                }
                else if (reader.ValueTextEquals("enum"u8))
                {
                    reader.Read();
                    enumType = reader.TokenType == JsonTokenType.String ? reader.GetString() : throw new InvalidDataException($"entry '{key}' has an enum name that is not text");
                }
                else if (reader.ValueTextEquals("value"u8))
                {
                    reader.Read();
                    int start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    int end = (int)reader.BytesConsumed;
                    raw = data.Slice(offset + start, end - start);
                    sawValue = true;
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
            if (type == null) throw new InvalidDataException($"entry '{key}' has no type");
            if (!sawValue) throw new InvalidDataException($"entry '{key}' has no value");
            if (type == "enum" && enumType == null) throw new InvalidDataException($"entry '{key}' is an enum without its enum name");
            doc.Entries[key] = new KeyedEntry(type, type == "enum" ? enumType : null, raw);
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new InvalidDataException("the entries are cut short");
    }

    /// <summary>A document of the same entries that can be changed without changing this one.</summary>
    public KeyedDocument Clone()
    {
        var copy = new KeyedDocument();
        foreach (var (k, e) in Entries) copy.Entries[k] = e;
        return copy;
    }

    public byte[] Serialize()
    {
        int estimate = 64;
        foreach (var (k, e) in Entries) estimate += k.Length + e.Type.Length + e.Raw.Length + 32;
        return JsonEnvelope.Write(Format, Version, "entries"u8, estimate, w =>
        {
            foreach (var (key, e) in Entries)
            {
                w.WriteStartObject(key);
                w.WriteString("type"u8, e.Type);
                if (e.EnumType != null) w.WriteString("enum"u8, e.EnumType);
                w.WritePropertyName("value"u8);
                w.WriteRawValue(e.Raw.Span, skipInputValidation: true);
                w.WriteEndObject();
            }
        });
    }
}
