using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Vellowmere.Engine;

namespace Vellowmere.Game.Save;

/// <summary>
/// Base of the persisted records. A record is its public instance fields: they become one JSON
/// object, in declaration order and under their own names, and reading overlays the members back.
/// </summary>
public abstract class DataSave
{
    /// <summary>The record as one JSON object without whitespace.</summary>
    public string ToJson() => Encoding.UTF8.GetString(ToUtf8Json());

    [ThreadStatic] private static ArrayBufferWriter<byte>? jsonBuffer;
    [ThreadStatic] private static Utf8JsonWriter? jsonWriter;

    /// <summary>The record's JSON text as UTF-8, in a buffer of this thread reused by its next call.</summary>
    internal ReadOnlySpan<byte> ToUtf8Json()
    {
        var buffer = jsonBuffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var writer = jsonWriter ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        RecordWriter.Write(writer, this);
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Overlays a JSON object onto this record: each member named exactly as a field sets that field,
    /// other members are ignored, fields without a member keep their value. A member whose value does
    /// not fit its field is skipped. Text that is not a JSON object leaves the record unchanged.
    /// </summary>
    public void LoadFromJson(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("The text is not a JSON object.");
            RecordJson.Overlay(document.RootElement, this, GetType());
        }
        catch (JsonException e)
        {
            Log.Write(string.Format("Failed to load {0} from JSON with exception {1}", GetType().Name, ManagerSave.Describe(e)));
        }
    }

    /// <summary>
    /// Reads a record of the type from a JSON object, strictly: every member must name a field of the
    /// record and hold a value of that field's type and range; fields without a member keep the
    /// record type's defaults. Anything else throws a <see cref="RecordFormatException"/> naming the field.
    /// </summary>
    public static DataSave ParseStrict(Type recordType, string json, bool allowUnknownFields = false)
    {
        if (!typeof(DataSave).IsAssignableFrom(recordType)) throw new ArgumentException($"{recordType.Name} is not a record.", nameof(recordType));
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new RecordFormatException(string.Empty, "the text is not JSON: " + e.Message);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new RecordFormatException(string.Empty, $"expected a JSON object, got {RecordJson.Describe(document.RootElement)}");
            return (DataSave)RecordJson.ReadStrict(document.RootElement, recordType, string.Empty, allowUnknownFields)!;
        }
    }

    public static T ParseStrict<T>(string json, bool allowUnknownFields = false) where T : DataSave =>
        (T)ParseStrict(typeof(T), json, allowUnknownFields);
}

/// <summary>A record's JSON that does not fit the record: names the field (a path such as dt[3].tf) and what was wrong.</summary>
public sealed class RecordFormatException(string field, string problem)
    : FormatException(field.Length == 0 ? problem : $"field {field}: {problem}")
{
    /// <summary>The field's path in the record, empty for the record as a whole.</summary>
    public string Field { get; } = field;

    public string Problem { get; } = problem;
}

/// <summary>The plain-record JSON rules shared by records and their nested parts.</summary>
internal static class RecordJson
{
    private enum Kind { Int32, Int64, Int16, Byte, UInt32, UInt64, Single, Double, Boolean, String, Enum, Nullable, Array, List, Record }

    private sealed class Shape
    {
        public readonly FieldInfo[] fields;
        public readonly Dictionary<string, int> indexByName;

        public Shape(FieldInfo[] fields)
        {
            this.fields = fields;
            indexByName = new Dictionary<string, int>(fields.Length, StringComparer.Ordinal);
            for (var i = 0; i < fields.Length; i++) indexByName[fields[i].Name] = i;
        }
    }

    private static readonly ConcurrentDictionary<Type, Shape> shapes = new();
    private static readonly ConcurrentDictionary<Type, Kind> kinds = new();
    private static readonly Func<Type, Shape> buildShape = BuildShape;
    private static readonly Func<Type, Kind> findKind = FindKind;

    /// <summary>The fields a record's JSON holds, in the order written.</summary>
    public static FieldInfo[] FieldsOf(Type type)
    {
        KindOf(type);
        return ShapeOf(type).fields;
    }

    /// <summary>Reads every matching member first and assigns afterwards, so a failure part-way changes nothing.</summary>
    public static void Overlay(JsonElement obj, object record, Type type)
    {
        var shape = ShapeOf(type);
        var values = new object?[shape.fields.Length];
        var found = new bool[shape.fields.Length];
        foreach (var member in obj.EnumerateObject())
        {
            if (!shape.indexByName.TryGetValue(member.Name, out var index)) continue;
            if (TryRead(member.Value, shape.fields[index].FieldType, out var value))
            {
                values[index] = value;
                found[index] = true;
            }
        }
        for (var i = 0; i < values.Length; i++)
        {
            if (found[i]) shape.fields[i].SetValue(record, values[i]);
        }
    }

    // JSON has no NaN or infinities; they are written as the names the reader accepts back.
    public static void WriteSingle(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    public static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    private static bool TryRead(JsonElement json, Type type, out object? value)
    {
        value = null;
        var kind = KindOf(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Texts, arrays and nested records may be absent; plain values may not.
            return !type.IsValueType || kind == Kind.Nullable;
        }
        switch (kind)
        {
            case Kind.Int32: { int v = 0; var ok = json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out v); value = v; return ok; }
            case Kind.Int64: { long v = 0; var ok = json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out v); value = v; return ok; }
            case Kind.Int16: { short v = 0; var ok = json.ValueKind == JsonValueKind.Number && json.TryGetInt16(out v); value = v; return ok; }
            case Kind.Byte: { byte v = 0; var ok = json.ValueKind == JsonValueKind.Number && json.TryGetByte(out v); value = v; return ok; }
            case Kind.UInt32: { uint v = 0; var ok = json.ValueKind == JsonValueKind.Number && json.TryGetUInt32(out v); value = v; return ok; }
            case Kind.UInt64: { ulong v = 0; var ok = json.ValueKind == JsonValueKind.Number && json.TryGetUInt64(out v); value = v; return ok; }
            case Kind.Single:
                if (json.ValueKind == JsonValueKind.Number) { var ok = json.TryGetSingle(out var f); value = f; return ok; }
                { var ok = TryReadNamed(json, out var d); value = (float)d; return ok; }
            case Kind.Double:
                if (json.ValueKind == JsonValueKind.Number) { var ok = json.TryGetDouble(out var d); value = d; return ok; }
                { var ok = TryReadNamed(json, out var d); value = d; return ok; }
            case Kind.Boolean:
                if (json.ValueKind != JsonValueKind.True && json.ValueKind != JsonValueKind.False) return false;
                value = json.GetBoolean();
                return true;
            case Kind.String:
                if (json.ValueKind != JsonValueKind.String) return false;
                value = json.GetString();
                return true;
            case Kind.Enum:
                if (json.ValueKind == JsonValueKind.String)
                {
                    var ok = Enum.TryParse(type, json.GetString(), ignoreCase: false, out var e) && Enum.IsDefined(type, e!);
                    value = e;
                    return ok;
                }
                if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var n))
                {
                    value = Enum.ToObject(type, n);
                    return true;
                }
                return false;
            case Kind.Nullable:
                return TryRead(json, Nullable.GetUnderlyingType(type)!, out value);
            case Kind.Array:
            {
                if (json.ValueKind != JsonValueKind.Array) return false;
                var element = ElementType(type);
                var array = Array.CreateInstance(element, json.GetArrayLength());
                var i = 0;
                foreach (var item in json.EnumerateArray())
                {
                    if (!TryRead(item, element, out var v)) return false;
                    array.SetValue(v, i++);
                }
                value = array;
                return true;
            }
            case Kind.List:
            {
                if (json.ValueKind != JsonValueKind.Array) return false;
                var element = ElementType(type);
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in json.EnumerateArray())
                {
                    if (!TryRead(item, element, out var v)) return false;
                    list.Add(v);
                }
                value = list;
                return true;
            }
            case Kind.Record:
            {
                if (json.ValueKind != JsonValueKind.Object) return false;
                // A nested record starts from its own defaults, then takes the members it has.
                var record = Activator.CreateInstance(type)!;
                Overlay(json, record, type);
                value = record;
                return true;
            }
        }
        return false;
    }

    /// <summary>Reads a value of the type or throws naming the field and what was expected.</summary>
    public static object? ReadStrict(JsonElement json, Type type, string path, bool allowUnknownFields)
    {
        var kind = KindOf(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || kind == Kind.Nullable) return null;
            throw new RecordFormatException(path, $"expected {Expected(type)}, got null");
        }
        switch (kind)
        {
            case Kind.Array:
            case Kind.List:
            {
                if (json.ValueKind != JsonValueKind.Array) throw Wrong(path, type, json);
                var element = ElementType(type);
                var items = new List<object?>(json.GetArrayLength());
                var i = 0;
                foreach (var item in json.EnumerateArray()) items.Add(ReadStrict(item, element, $"{path}[{i++}]", allowUnknownFields));
                if (kind == Kind.Array)
                {
                    var array = Array.CreateInstance(element, items.Count);
                    for (var j = 0; j < items.Count; j++) array.SetValue(items[j], j);
                    return array;
                }
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in items) list.Add(item);
                return list;
            }
            case Kind.Record:
            {
                if (json.ValueKind != JsonValueKind.Object) throw Wrong(path, type, json);
                var shape = ShapeOf(type);
                var record = Activator.CreateInstance(type)!;
                foreach (var member in json.EnumerateObject())
                {
                    var field = path.Length == 0 ? member.Name : path + "." + member.Name;
                    if (!shape.indexByName.TryGetValue(member.Name, out var index))
                    {
                        if (allowUnknownFields) continue;
                        throw new RecordFormatException(field, $"{type.Name} has no such field; its fields are {string.Join(", ", shape.fields.Select(f => f.Name))}");
                    }
                    shape.fields[index].SetValue(record, ReadStrict(member.Value, shape.fields[index].FieldType, field, allowUnknownFields));
                }
                return record;
            }
            case Kind.Nullable:
                return ReadStrict(json, Nullable.GetUnderlyingType(type)!, path, allowUnknownFields);
            default:
                if (TryRead(json, type, out var value)) return value;
                throw Wrong(path, type, json);
        }
    }

    private static RecordFormatException Wrong(string path, Type type, JsonElement json) =>
        new(path, $"expected {Expected(type)}, got {Describe(json)}");

    /// <summary>What a value of the type looks like, in words.</summary>
    private static string Expected(Type type) => KindOf(type) switch
    {
        Kind.Int32 => "a whole number from -2147483648 to 2147483647",
        Kind.Int64 => "a whole number from -9223372036854775808 to 9223372036854775807",
        Kind.Int16 => "a whole number from -32768 to 32767",
        Kind.Byte => "a whole number from 0 to 255",
        Kind.UInt32 => "a whole number from 0 to 4294967295",
        Kind.UInt64 => "a whole number from 0 to 18446744073709551615",
        Kind.Single or Kind.Double => "a number",
        Kind.Boolean => "true or false",
        Kind.String => "a text",
        Kind.Enum => "one of " + string.Join(", ", Enum.GetNames(type)),
        Kind.Nullable => Expected(Nullable.GetUnderlyingType(type)!) + " or null",
        Kind.Array or Kind.List => "an array",
        Kind.Record => "an object",
        _ => type.Name,
    };

    /// <summary>A JSON value in words, short enough for one message line.</summary>
    public static string Describe(JsonElement json)
    {
        var raw = json.GetRawText();
        if (raw.Length > 40) raw = raw[..37] + "...";
        return json.ValueKind switch
        {
            JsonValueKind.String => "the text " + raw,
            JsonValueKind.Number => raw,
            JsonValueKind.True or JsonValueKind.False => raw,
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => raw,
        };
    }

    private static bool TryReadNamed(JsonElement json, out double value)
    {
        value = 0;
        if (json.ValueKind != JsonValueKind.String) return false;
        switch (json.GetString())
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static Shape ShapeOf(Type type) => shapes.GetOrAdd(type, buildShape);

    private static Kind KindOf(Type type) => kinds.GetOrAdd(type, findKind);

    private static Type ElementType(Type type) => type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];

    private static Shape BuildShape(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        var fields = new List<FieldInfo>();
        // Base records first, so a derived record's JSON begins with what it inherits.
        for (var c = chain.Count - 1; c >= 0; c--)
        {
            var declared = chain[c].GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // GetFields promises no order; the compiler emits a type's fields in source order, so their
            // metadata tokens rise in declaration order and give the member order the files rely on.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            for (var i = 0; i < declared.Length; i++)
            {
                KindOf(declared[i].FieldType);
                fields.Add(declared[i]);
            }
        }
        return new Shape(fields.ToArray());
    }

    private static Kind FindKind(Type type)
    {
        if (type == typeof(int)) return Kind.Int32;
        if (type == typeof(long)) return Kind.Int64;
        if (type == typeof(short)) return Kind.Int16;
        if (type == typeof(byte)) return Kind.Byte;
        if (type == typeof(uint)) return Kind.UInt32;
        if (type == typeof(ulong)) return Kind.UInt64;
        if (type == typeof(float)) return Kind.Single;
        if (type == typeof(double)) return Kind.Double;
        if (type == typeof(bool)) return Kind.Boolean;
        if (type == typeof(string)) return Kind.String;
        if (type.IsEnum) return Kind.Enum;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            KindOf(underlying);
            return Kind.Nullable;
        }
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) throw Unsupported(type);
            KindOf(type.GetElementType()!);
            return Kind.Array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            KindOf(type.GetGenericArguments()[0]);
            return Kind.List;
        }
        // A nested record is one of our own plain classes or structs; library types such as DateTime
        // have no public fields and would silently save as an empty object.
        if (type.Assembly == typeof(object).Assembly || type.IsAbstract || type.IsInterface || type.IsGenericTypeDefinition
            || type.IsPointer || typeof(Delegate).IsAssignableFrom(type)
            || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null))
            throw Unsupported(type);
        return Kind.Record;
    }

    private static NotSupportedException Unsupported(Type type) =>
        new($"Records cannot hold a field of type {type.FullName}.");
}
