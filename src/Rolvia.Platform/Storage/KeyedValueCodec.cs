/*
 * Turns a C# value into an entry (a stored type name plus the value's JSON bytes) and back.
 * TypeTag settles kind and name once for each natively stored type, and Register adds record
 * types, whose JSON is left to System.Text.Json. Encode and Decode both begin with Resolve, which
 * joins those two sources, then branch on the kind. Decode checks the stored type name before it
 * parses, tries the fast route for big float arrays, and otherwise walks the JSON token by token.
 * The record registry is shared between threads under one lock, so a record type must be
 * registered before its first use here.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Rolvia.Platform.Imaging;

namespace Rolvia.Platform.Storage;

/// <summary>
/// The switches in WriteValue and ReadValue are driven by this, so a new kind needs a case in both,
/// a line in TypeTag and its name in builtInNames.
/// </summary>
internal enum ValueKind
{
    /// <summary>
    /// Unsupported means only that the type is not stored natively; Resolve still looks it up in
    /// the record registry. TypeTag itself never yields Record or RecordArray, because registration
    /// can happen after its result is fixed.
    /// </summary>
    Unsupported, String, Int, Float, Bool, Enum, DateTime, FloatArray, IntArray, IntArrayArray, StringArray,
    Color, ColorArray, Vector2, Vector3, Vector4, Quaternion, Vector3Array, Transform, TransformArray, Bytes, Image,
    Record, RecordArray,
}

/// <summary>The stored type name of a C# type, worked out once per type.</summary>
internal static class TypeTag<T>
{
    /// <summary>
    /// The kind decides which casts WriteValue and ReadValue make on T, so a wrong pairing here
    /// would reinterpret memory as another type.
    /// </summary>
    public static readonly ValueKind Kind;
    /// <summary>
    /// Null exactly when Kind is Unsupported, which is why Resolve may use it without a check once
    /// it has tested the kind.
    /// </summary>
    public static readonly string? Name;

    /// <summary>
    /// Runs once for each T, so later lookups are plain field reads with no chain of comparisons.
    /// An enum gets the shared name "enum"; the name of the enum type itself travels separately in
    /// the entry.
    /// </summary>
    static TypeTag()
    {
        var t = typeof(T);
        (Kind, Name) = t switch
        {
            _ when t == typeof(string) => (ValueKind.String, "string"),
            _ when t == typeof(int) => (ValueKind.Int, "int"),
            _ when t == typeof(float) => (ValueKind.Float, "float"),
            _ when t == typeof(bool) => (ValueKind.Bool, "bool"),
            _ when t.IsEnum => (ValueKind.Enum, "enum"),
            _ when t == typeof(DateTime) => (ValueKind.DateTime, "datetime"),
            _ when t == typeof(float[]) => (ValueKind.FloatArray, "float[]"),
            _ when t == typeof(int[]) => (ValueKind.IntArray, "int[]"),
            _ when t == typeof(int[][]) => (ValueKind.IntArrayArray, "int[][]"),
            _ when t == typeof(string[]) => (ValueKind.StringArray, "string[]"),
            _ when t == typeof(Color) => (ValueKind.Color, "color"),
            _ when t == typeof(Color[]) => (ValueKind.ColorArray, "color[]"),
            _ when t == typeof(Vector2) => (ValueKind.Vector2, "vector2"),
            _ when t == typeof(Vector3) => (ValueKind.Vector3, "vector3"),
            _ when t == typeof(Vector4) => (ValueKind.Vector4, "vector4"),
            _ when t == typeof(Quaternion) => (ValueKind.Quaternion, "quaternion"),
            _ when t == typeof(Vector3[]) => (ValueKind.Vector3Array, "vector3[]"),
            _ when t == typeof(TransformRecord) => (ValueKind.Transform, "transform"),
            _ when t == typeof(TransformRecord[]) => (ValueKind.TransformArray, "transform[]"),
            _ when t == typeof(byte[]) => (ValueKind.Bytes, "bytes"),
            _ when t == typeof(Image) => (ValueKind.Image, "image"),
            _ => (ValueKind.Unsupported, (string?)null),
        };
    }
}

/// <summary>A game record type registered under a stored type name, serialised with System.Text.Json.</summary>
internal abstract class RecordCodec
{
    /// <summary>
    /// The name of a single record; Resolve forms the name of an array by adding "[]" to it.
    /// </summary>
    public required string Name { get; init; }
    public abstract Type Type { get; }
    /// <summary>
    /// Arrays pass as object because the caller's T is then the array type, and the element type is
    /// known only to the derived class.
    /// </summary>
    public abstract void WriteArray(Utf8JsonWriter w, object array);
    public abstract object ReadArray(ref Utf8JsonReader r);
}

/// <summary>
/// Carries the element type that the registry's untyped dictionaries lose. For a single record the
/// caller's T is this T, so it casts to this class and calls Write or Read; for an array it goes
/// through the base class.
/// </summary>
internal sealed class RecordCodec<T> : RecordCodec
{
    /// <summary>
    /// The contract given at registration; it alone decides the JSON shape of the record, for
    /// single values and array items alike.
    /// </summary>
    public required JsonTypeInfo<T> Info { get; init; }
    public override Type Type => typeof(T);

    public void Write(Utf8JsonWriter w, T value) => JsonSerializer.Serialize(w, value, Info);

    public T Read(ref Utf8JsonReader r) => JsonSerializer.Deserialize(ref r, Info)!;

    public override void WriteArray(Utf8JsonWriter w, object array)
    {
        // Only items go through the serializer, while the brackets are written here, so ReadArray
        // can take the items one by one in the same way.
        w.WriteStartArray();
        foreach (var item in (T[])array) JsonSerializer.Serialize(w, item, Info);
        w.WriteEndArray();
    }

    public override object ReadArray(ref Utf8JsonReader r)
    {
        // The reader must already stand on the opening bracket. Deserialize leaves it on the last
        // token of an item, so the next Read lands on the following item or on the closing
        // bracket.
        Expect(ref r, JsonTokenType.StartArray);
        var list = new List<T>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(JsonSerializer.Deserialize(ref r, Info)!);
        return list.ToArray();
    }

    private static void Expect(ref Utf8JsonReader r, JsonTokenType t)
    {
        // FormatException is the type Decode promises for JSON that does not fit, so the caller
        // can report a corrupt file.
        if (r.TokenType != t) throw new FormatException($"expected {t}, found {r.TokenType}");
    }
}

/// <summary>Turns values into entries and entries back into values, checking the stored type.</summary>
internal static class KeyedValueCodec
{
    /// <summary>
    /// Both dictionaries are guarded by a lock on recordsByName and are changed together, so a type
    /// and its name always lead to the same codec.
    /// </summary>
    private static readonly Dictionary<Type, RecordCodec> recordsByType = new();
    private static readonly Dictionary<string, RecordCodec> recordsByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Must hold the same names as TypeTag. A name missing here could be registered for a record,
    /// and its entries would then pass the type check of the native type with that name.
    /// </summary>
    private static readonly HashSet<string> builtInNames = new(StringComparer.Ordinal)
    {
        "string", "int", "float", "bool", "enum", "datetime", "float[]", "int[]", "int[][]", "string[]", "color", "color[]",
        "vector2", "vector3", "vector4", "quaternion", "vector3[]", "transform", "transform[]", "bytes", "image",
    };

    /// <summary>
    /// One buffer and one writer per thread, reused between calls, so encoding needs no lock and no
    /// new buffer for each value.
    /// </summary>
    [ThreadStatic] private static ArrayBufferWriter<byte>? scratch;
    [ThreadStatic] private static Utf8JsonWriter? scratchWriter;

    /// <summary>
    /// Keeps names and types one to one: a name belongs to one type and a type has one name.
    /// Repeating the same pair is allowed and replaces the codec, so the newer type info is used
    /// from then on.
    /// </summary>
    public static void Register<T>(string name, JsonTypeInfo<T> info)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        // The "[]" ending is reserved because Resolve builds array names with it: a record named
        // "item" already claims "item[]" for its arrays.
        if (builtInNames.Contains(name) || name.EndsWith("[]", StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' cannot name a record type (it is built in or ends in [])", nameof(name));
        // Resolve tries the native kinds first, so a codec for such a type would never be reached.
        // Arrays are refused because registering the element type already covers them.
        if (TypeTag<T>.Kind != ValueKind.Unsupported || typeof(T).IsArray)
            throw new ArgumentException($"{typeof(T).Name} is stored natively and cannot be registered as a record type");
        lock (recordsByName)
        {
            // Without this check, entries saved under the name by one type would be decoded as
            // another.
            if (recordsByName.TryGetValue(name, out var existing) && existing.Type != typeof(T))
                throw new InvalidOperationException($"record type name '{name}' is already taken by {existing.Type.FullName}");
            // A second name for the type would leave entries saved under the first one failing the
            // name check in Decode.
            if (recordsByType.TryGetValue(typeof(T), out var other) && other.Name != name)
                throw new InvalidOperationException($"{typeof(T).FullName} is already registered as '{other.Name}'");
            var codec = new RecordCodec<T> { Name = name, Info = info };
            recordsByName[name] = codec;
            recordsByType[typeof(T)] = codec;
        }
    }

    private static RecordCodec? Record(Type t)
    {
        // Locked for reading too, since a Dictionary does not allow a lookup while another thread
        // adds to it.
        lock (recordsByName) return recordsByType.GetValueOrDefault(t);
    }

    /// <summary>Kind and stored type name of T, consulting the record registry for unknown types.</summary>
    private static (ValueKind Kind, string Name, RecordCodec? Record) Resolve<T>()
    {
        // Native types leave here without touching the registry lock.
        if (TypeTag<T>.Kind != ValueKind.Unsupported) return (TypeTag<T>.Kind, TypeTag<T>.Name!, null);
        var t = typeof(T);
        if (Record(t) is { } rec) return (ValueKind.Record, rec.Name, rec);
        // With a record registered as "item", its one-dimensional array resolves to "item[]" and
        // the codec of the element. An array of such arrays finds no codec, as its element type is
        // itself an array, and ends in the exception below.
        if (t.IsArray && t.GetArrayRank() == 1 && Record(t.GetElementType()!) is { } elem) return (ValueKind.RecordArray, elem.Name + "[]", elem);
        throw new ArgumentException(
            $"{t.Name} cannot be stored in a keyed file; register it with KeyedFile.RegisterRecordType<{t.Name}>(name) first");
    }

    /// <summary>How T is named in errors: "int", "enum LevelTime", "MapItem[]".</summary>
    public static string Describe<T>()
    {
        // Resolves again, so it throws for a type that cannot be stored, just as Encode and Decode
        // do.
        var (kind, name, _) = Resolve<T>();
        return kind == ValueKind.Enum ? $"enum {typeof(T).Name}" : name;
    }

    public static KeyedEntry Encode<T>(T value)
    {
        // Comes first so that an unstorable type throws before anything is written.
        var (kind, name, record) = Resolve<T>();
        var buffer = scratch ??= new ArrayBufferWriter<byte>(256);
        // Buffer and writer are both reset on entry, not on exit, so a value that threw halfway
        // through leaves nothing behind for the next call on this thread.
        buffer.ResetWrittenCount();
        var w = scratchWriter ??= new Utf8JsonWriter(buffer, KeyedDocument.WriterOptions);
        w.Reset(buffer);
        // A null keeps the type name of T, so a null string is still an entry of type "string" and
        // reading it as another type fails. WriteValue therefore never meets a null at the top
        // level.
        if (value is null) w.WriteNullValue();
        else WriteValue(w, kind, record, value);
        // The writer holds back output until it is flushed; without this the bytes copied next
        // would be incomplete.
        w.Flush();
        // The copy is needed because the next Encode on this thread overwrites the buffer. The
        // enum's short type name goes along so that Decode can tell one enum from another.
        return new KeyedEntry(name, kind == ValueKind.Enum ? typeof(T).Name : null, buffer.WrittenSpan.ToArray());
    }

    /// <summary>
    /// Decodes an entry as T. Throws <see cref="KeyedFileTypeMismatchException"/> when the stored type differs
    /// (an int may be read as an enum and an enum as an int), and <see cref="FormatException"/> (or a JSON error)
    /// when the value's JSON does not fit its own type; the caller turns that into a corrupt-file error.
    /// </summary>
    public static T Decode<T>(KeyedEntry entry, string path, KeyedFileLocation location, string key)
    {
        var (kind, name, record) = Resolve<T>();
        // An entry saved from enum LevelTime can be read as LevelTime or as int, but not as an
        // enum of another name. An entry saved as int can be read as any enum. The comparison uses
        // the short name, so renaming an enum type makes its old entries unreadable as that enum.
        bool fits = kind switch
        {
            ValueKind.Enum => (entry.Type == "enum" && entry.EnumType == typeof(T).Name) || entry.Type == "int",
            ValueKind.Int => entry.Type is "int" or "enum",
            _ => entry.Type == name,
        };
        if (!fits) throw new KeyedFileTypeMismatchException(path, location, key, entry.Describe(), Describe<T>());

        // Tried after the type check, so the kind is known to describe the bytes. What it declines
        // goes on to the general reader, which gives the precise error or result.
        if (TryReadNumberArray<T>(kind, entry.Raw.Span, out var fast)) return fast;
        var r = new Utf8JsonReader(entry.Raw.Span);
        // A new reader stands before the first token; ReadValue expects to stand on it.
        r.Read();
        if (r.TokenType == JsonTokenType.Null)
        {
            // default(T) is non-null just for value types here, so null comes back for strings,
            // arrays and record classes, while a null stored for an int or a vector is reported as
            // damage.
            if (default(T) is not null) throw new FormatException("a null value where a value type is stored");
            return default!;
        }
        return ReadValue<T>(ref r, kind, record);
    }

    /// <summary>The fast path for the big number arrays; false leaves the value to the general reader.</summary>
    private static bool TryReadNumberArray<T>(ValueKind kind, ReadOnlySpan<byte> raw, out T value)
    {
        value = default!;
        // The number of floats that make up one element: 0 stands for a flat list without inner
        // arrays, and -1 for a kind with no fast path.
        int row = kind switch
        {
            ValueKind.FloatArray => 0,
            ValueKind.Vector3Array => 3,
            ValueKind.ColorArray => 4,
            ValueKind.TransformArray => 10,
            _ => -1,
        };
        // From here on, f holds the numbers of all the elements one after another, and only the
        // first n of them count.
        if (row < 0 || !FastArrays.TryRead(raw, row, out var f, out int n)) return false;
        switch (kind)
        {
            case ValueKind.FloatArray:
                value = (T)(object)f.AsSpan(0, n).ToArray();
                break;
            case ValueKind.Vector3Array:
                {
                    var a = new Vector3[n / 3];
                    // With n = 6 there are two vectors: the first from f[0] to f[2], the second
                    // from f[3] to f[5].
                    for (int i = 0, j = 0; i < a.Length; i++, j += 3) a[i] = new Vector3(f[j], f[j + 1], f[j + 2]);
                    value = (T)(object)a;
                    break;
                }
            case ValueKind.ColorArray:
                {
                    var a = new Color[n / 4];
                    for (int i = 0, j = 0; i < a.Length; i++, j += 4) a[i] = new Color(f[j], f[j + 1], f[j + 2], f[j + 3]);
                    value = (T)(object)a;
                    break;
                }
            default:
                {
                    var a = new TransformRecord[n / 10];
                    // Ten floats per element: 0 to 2 position, 3 to 6 rotation, 7 to 9 scale. This
                    // must stay the order of WriteTransform and ReadTransform.
                    for (int i = 0, j = 0; i < a.Length; i++, j += 10)
                        a[i] = new TransformRecord(new Vector3(f[j], f[j + 1], f[j + 2]),
                            new Quaternion(f[j + 3], f[j + 4], f[j + 5], f[j + 6]), new Vector3(f[j + 7], f[j + 8], f[j + 9]));
                    value = (T)(object)a;
                    break;
                }
        }
        return true;
    }

    // ---- writing ----

    private static void WriteValue<T>(Utf8JsonWriter w, ValueKind kind, RecordCodec? record, T value)
    {
        // Unsafe.As reads value types in place without boxing them, which holds only because the
        // kind was derived from T itself. Reference types take the ordinary checked cast through
        // object.
        switch (kind)
        {
            case ValueKind.String: w.WriteStringValue((string)(object)value!); break;
            case ValueKind.Int: w.WriteNumberValue(Unsafe.As<T, int>(ref value)); break;
            case ValueKind.Float: WriteFloat(w, Unsafe.As<T, float>(ref value)); break;
            case ValueKind.Bool: w.WriteBooleanValue(Unsafe.As<T, bool>(ref value)); break;
            // Written as a number, not a name, so renaming a member keeps old files readable while
            // renumbering changes their meaning. It is also what lets Decode read an enum as an
            // int.
            case ValueKind.Enum: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ValueKind.DateTime: w.WriteStringValue(Unsafe.As<T, DateTime>(ref value)); break;
            case ValueKind.FloatArray: WriteFloats(w, (float[])(object)value!); break;
            case ValueKind.IntArray: WriteInts(w, (int[])(object)value!); break;
            case ValueKind.IntArrayArray:
                w.WriteStartArray();
                foreach (var a in (int[][])(object)value!)
                {
                    // A missing row is kept as null and not turned into an empty one; the reader
                    // restores the difference.
                    if (a == null) w.WriteNullValue();
                    else WriteInts(w, a);
                }
                w.WriteEndArray();
                break;
            case ValueKind.StringArray:
                w.WriteStartArray();
                // A null element is written as a JSON null, which ReadString accepts.
                foreach (var s in (string[])(object)value!) w.WriteStringValue(s);
                w.WriteEndArray();
                break;
            case ValueKind.Color: WriteColor(w, Unsafe.As<T, Color>(ref value)); break;
            case ValueKind.ColorArray:
                w.WriteStartArray();
                foreach (var c in (Color[])(object)value!) WriteColor(w, c);
                w.WriteEndArray();
                break;
            case ValueKind.Vector2:
                {
                    var v = Unsafe.As<T, Vector2>(ref value);
                    w.WriteStartArray(); WriteFloat(w, v.X); WriteFloat(w, v.Y); w.WriteEndArray();
                    break;
                }
            case ValueKind.Vector3: WriteVector3(w, Unsafe.As<T, Vector3>(ref value)); break;
            case ValueKind.Vector4:
                {
                    var v = Unsafe.As<T, Vector4>(ref value);
                    w.WriteStartArray(); WriteFloat(w, v.X); WriteFloat(w, v.Y); WriteFloat(w, v.Z); WriteFloat(w, v.W); w.WriteEndArray();
                    break;
                }
            case ValueKind.Quaternion:
                {
                    var q = Unsafe.As<T, Quaternion>(ref value);
                    w.WriteStartArray(); WriteFloat(w, q.X); WriteFloat(w, q.Y); WriteFloat(w, q.Z); WriteFloat(w, q.W); w.WriteEndArray();
                    break;
                }
            case ValueKind.Vector3Array:
                w.WriteStartArray();
                foreach (var v in (Vector3[])(object)value!) WriteVector3(w, v);
                w.WriteEndArray();
                break;
            case ValueKind.Transform: WriteTransform(w, Unsafe.As<T, TransformRecord>(ref value)); break;
            case ValueKind.TransformArray:
                w.WriteStartArray();
                foreach (var t in (TransformRecord[])(object)value!) WriteTransform(w, t);
                w.WriteEndArray();
                break;
            case ValueKind.Bytes: w.WriteBase64StringValue((byte[])(object)value!); break;
            // Stored as a PNG in base64, so loading it has to decode the picture again.
            case ValueKind.Image: w.WriteBase64StringValue(((Image)(object)value!).EncodePng()); break;
            // The cast holds because Resolve found this codec under typeof(T). For an array, T is
            // the array type and the codec is that of the element, hence the untyped call in the
            // next case.
            case ValueKind.Record: ((RecordCodec<T>)record!).Write(w, value); break;
            case ValueKind.RecordArray: record!.WriteArray(w, value!); break;
            default: throw new ArgumentException($"{typeof(T).Name} cannot be stored");
        }
    }

    // Non-finite floats are not JSON numbers; keep them as the text float.Parse understands.
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // Utf8JsonWriter throws on NaN and the infinities. The invariant culture fixes their text
        // as "NaN", "Infinity" and "-Infinity" whatever the machine's language.
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteFloats(Utf8JsonWriter w, float[] a)
    {
        w.WriteStartArray();
        foreach (var f in a) WriteFloat(w, f);
        w.WriteEndArray();
    }

    private static void WriteInts(Utf8JsonWriter w, int[] a)
    {
        w.WriteStartArray();
        foreach (var i in a) w.WriteNumberValue(i);
        w.WriteEndArray();
    }

    private static void WriteColor(Utf8JsonWriter w, Color c)
    {
        // Always four numbers, alpha last; ReadColor rejects any other count.
        w.WriteStartArray(); WriteFloat(w, c.r); WriteFloat(w, c.g); WriteFloat(w, c.b); WriteFloat(w, c.a); w.WriteEndArray();
    }

    private static void WriteVector3(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray(); WriteFloat(w, v.X); WriteFloat(w, v.Y); WriteFloat(w, v.Z); w.WriteEndArray();
    }

    private static void WriteTransform(Utf8JsonWriter w, TransformRecord t)
    {
        // One flat array of ten numbers with no names, so the order of these writes is the file
        // format: changing it would load old files with mixed-up values and no error.
        w.WriteStartArray();
        WriteFloat(w, t.Position.X); WriteFloat(w, t.Position.Y); WriteFloat(w, t.Position.Z);
        WriteFloat(w, t.Rotation.X); WriteFloat(w, t.Rotation.Y); WriteFloat(w, t.Rotation.Z); WriteFloat(w, t.Rotation.W);
        WriteFloat(w, t.Scale.X); WriteFloat(w, t.Scale.Y); WriteFloat(w, t.Scale.Z);
        w.WriteEndArray();
    }

    // ---- reading ----

    private static T ReadValue<T>(ref Utf8JsonReader r, ValueKind kind, RecordCodec? record)
    {
        // On entry the reader stands on the first token of the value, and each helper leaves it on
        // the last one. The array loops rely on this: their next Read must reach the following
        // element or the closing bracket.
        switch (kind)
        {
            case ValueKind.String: return (T)(object)ReadString(ref r)!;
            // The value goes through a local because Unsafe.As needs a reference to reinterpret;
            // the cases below do the same.
            case ValueKind.Int: { var v = ReadInt(ref r); return Unsafe.As<int, T>(ref v); }
            case ValueKind.Float: { var v = ReadFloat(ref r); return Unsafe.As<float, T>(ref v); }
            case ValueKind.Bool:
                {
                    bool v = r.TokenType switch
                    {
                        JsonTokenType.True => true,
                        JsonTokenType.False => false,
                        _ => throw new FormatException($"expected true or false, found {r.TokenType}"),
                    };
                    return Unsafe.As<bool, T>(ref v);
                }
            case ValueKind.Enum:
                {
                    Expect(ref r, JsonTokenType.Number);
                    // The number is converted to the enum's underlying type without asking whether
                    // a member has that value, so an int entry of 99 becomes an enum value with no
                    // name.
                    return (T)Enum.ToObject(typeof(T), r.GetInt64());
                }
            case ValueKind.DateTime:
                {
                    Expect(ref r, JsonTokenType.String);
                    var v = r.GetDateTime();
                    return Unsafe.As<DateTime, T>(ref v);
                }
            case ValueKind.FloatArray: return (T)(object)ReadFloats(ref r);
            case ValueKind.IntArray: return (T)(object)ReadInts(ref r);
            case ValueKind.IntArrayArray:
                {
                    Expect(ref r, JsonTokenType.StartArray);
                    var list = new List<int[]>();
                    // Null rows are tested here because ReadInts accepts nothing but an opening
                    // bracket.
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                        list.Add(r.TokenType == JsonTokenType.Null ? null! : ReadInts(ref r));
                    return (T)(object)list.ToArray();
                }
            case ValueKind.StringArray:
                {
                    Expect(ref r, JsonTokenType.StartArray);
                    var list = new List<string>();
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(ReadString(ref r)!);
                    return (T)(object)list.ToArray();
                }
            case ValueKind.Color: { var c = ReadColor(ref r); return Unsafe.As<Color, T>(ref c); }
            case ValueKind.ColorArray:
                {
                    Expect(ref r, JsonTokenType.StartArray);
                    var list = new List<Color>();
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(ReadColor(ref r));
                    return (T)(object)list.ToArray();
                }
            case ValueKind.Vector2:
                {
                    Span<float> f = stackalloc float[2];
                    // Fills the stack buffer or throws, so the elements read below are all set.
                    ReadFixed(ref r, f);
                    var v = new Vector2(f[0], f[1]);
                    return Unsafe.As<Vector2, T>(ref v);
                }
            case ValueKind.Vector3: { var v = ReadVector3(ref r); return Unsafe.As<Vector3, T>(ref v); }
            case ValueKind.Vector4:
                {
                    Span<float> f = stackalloc float[4];
                    ReadFixed(ref r, f);
                    var v = new Vector4(f[0], f[1], f[2], f[3]);
                    return Unsafe.As<Vector4, T>(ref v);
                }
            case ValueKind.Quaternion:
                {
                    Span<float> f = stackalloc float[4];
                    ReadFixed(ref r, f);
                    var v = new Quaternion(f[0], f[1], f[2], f[3]);
                    return Unsafe.As<Quaternion, T>(ref v);
                }
            case ValueKind.Vector3Array:
                {
                    Expect(ref r, JsonTokenType.StartArray);
                    var list = new List<Vector3>();
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(ReadVector3(ref r));
                    return (T)(object)list.ToArray();
                }
            case ValueKind.Transform: { var t = ReadTransform(ref r); return Unsafe.As<TransformRecord, T>(ref t); }
            case ValueKind.TransformArray:
                {
                    Expect(ref r, JsonTokenType.StartArray);
                    var list = new List<TransformRecord>();
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(ReadTransform(ref r));
                    return (T)(object)list.ToArray();
                }
            case ValueKind.Bytes:
                Expect(ref r, JsonTokenType.String);
                // Text that is not valid base64 throws a FormatException, which counts as damage
                // like the other mismatches.
                return (T)(object)r.GetBytesFromBase64();
            case ValueKind.Image:
                Expect(ref r, JsonTokenType.String);
                return (T)(object)Image.Decode(r.GetBytesFromBase64());
            case ValueKind.Record: return ((RecordCodec<T>)record!).Read(ref r);
            case ValueKind.RecordArray: return (T)record!.ReadArray(ref r);
            default: throw new ArgumentException($"{typeof(T).Name} cannot be loaded");
        }
    }

    private static void Expect(ref Utf8JsonReader r, JsonTokenType t)
    {
        if (r.TokenType != t) throw new FormatException($"expected {t}, found {r.TokenType}");
    }

    private static string? ReadString(ref Utf8JsonReader r)
    {
        // Matters for the elements of a string array; a null that is the whole value was already
        // handled in Decode.
        if (r.TokenType == JsonTokenType.Null) return null;
        Expect(ref r, JsonTokenType.String);
        return r.GetString();
    }

    private static int ReadInt(ref Utf8JsonReader r)
    {
        Expect(ref r, JsonTokenType.Number);
        // A fraction such as 1.5 or a number out of range such as 3000000000 is refused, not
        // rounded or cut. The same applies to an enum entry read as an int.
        return r.TryGetInt32(out var v) ? v : throw new FormatException("the number is not a 32-bit integer");
    }

    private static float ReadFloat(ref Utf8JsonReader r)
    {
        // ValueSpan holds the complete token because Decode builds the reader over one unbroken
        // span. Numbers that FastFloat declines are parsed by the reader.
        if (r.TokenType == JsonTokenType.Number) return FastFloat.TryParse(r.ValueSpan, out var fast) ? fast : r.GetSingle();
        // Text is accepted only when it stands for a non-finite value, the one case WriteFloat
        // writes as text: "NaN" passes, while "1.5" in quotes falls through to the exception.
        if (r.TokenType == JsonTokenType.String
            && float.TryParse(r.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && !float.IsFinite(f))
            return f;
        throw new FormatException($"expected a number, found {r.TokenType}");
    }

    private static float[] ReadFloats(ref Utf8JsonReader r)
    {
        Expect(ref r, JsonTokenType.StartArray);
        var list = new List<float>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(ReadFloat(ref r));
        return list.ToArray();
    }

    private static int[] ReadInts(ref Utf8JsonReader r)
    {
        Expect(ref r, JsonTokenType.StartArray);
        var list = new List<int>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(ReadInt(ref r));
        return list.ToArray();
    }

    /// <summary>Reads an array of exactly <c>into.Length</c> numbers.</summary>
    private static void ReadFixed(ref Utf8JsonReader r, scoped Span<float> into)
    {
        Expect(ref r, JsonTokenType.StartArray);
        for (int i = 0; i < into.Length; i++)
        {
            // For a vector of three, [1,2] stops here with "expected 3 numbers, found 2".
            if (!r.Read() || r.TokenType == JsonTokenType.EndArray) throw new FormatException($"expected {into.Length} numbers, found {i}");
            into[i] = ReadFloat(ref r);
        }
        // Reads one token beyond the last number: it must be the closing bracket, so [1,2,3,4] is
        // refused for a vector of three. It also leaves the reader where the array loops expect
        // it.
        if (!r.Read() || r.TokenType != JsonTokenType.EndArray) throw new FormatException($"expected {into.Length} numbers, found more");
    }

    private static Color ReadColor(ref Utf8JsonReader r)
    {
        Span<float> f = stackalloc float[4];
        ReadFixed(ref r, f);
        return new Color(f[0], f[1], f[2], f[3]);
    }

    private static Vector3 ReadVector3(ref Utf8JsonReader r)
    {
        Span<float> f = stackalloc float[3];
        ReadFixed(ref r, f);
        return new Vector3(f[0], f[1], f[2]);
    }

    private static TransformRecord ReadTransform(ref Utf8JsonReader r)
    {
        Span<float> f = stackalloc float[10];
        ReadFixed(ref r, f);
        // Takes the ten numbers apart in the order WriteTransform put them: position, rotation,
        // scale.
        return new TransformRecord(new Vector3(f[0], f[1], f[2]), new Quaternion(f[3], f[4], f[5], f[6]), new Vector3(f[7], f[8], f[9]));
    }
}
