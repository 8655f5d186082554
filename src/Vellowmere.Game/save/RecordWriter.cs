/*
 * Turns a record object into JSON through delegates that are built once per type and then reused.
 * Write looks up a delegate by the record's runtime type; on a miss, reflection closes Untyped
 * over that type and so reaches ValueWriter<T>, whose static field calls Make. Make picks a typed
 * writer, or has MakeRecord compile one from an expression tree, which in turn fetches the writers
 * of its field types. Building costs reflection and compilation, while later writes only invoke
 * delegates. The writers hold no state of their own: output goes to the Utf8JsonWriter passed in.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace Vellowmere.Game.Save;

/// <summary>
/// Writes records as JSON without boxing a value: one compiled writer per record type, typed
/// writers for arrays, lists, optional values and enumerations, and each field's name encoded
/// once. The text is the same as the field-by-field rules of <see cref="RecordJson"/> give.
/// </summary>
internal static class RecordWriter
{
    /// <summary>
    /// Racing first writes of a type may run the factory twice; both results wrap the same
    /// ValueWriter&lt;T&gt;.Write, so either may be kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Action<Utf8JsonWriter, object>> byType = new();
    private static readonly Func<Type, Action<Utf8JsonWriter, object>> build = BuildUntyped;

    /// <summary>Writes the record as one JSON object.</summary>
    public static void Write(Utf8JsonWriter writer, object record) => byType.GetOrAdd(record.GetType(), build)(writer, record);

    private static Action<Utf8JsonWriter, object> BuildUntyped(Type type) =>
        (Action<Utf8JsonWriter, object>)typeof(RecordWriter).GetMethod(nameof(Untyped), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type).Invoke(null, null)!;

    /// <summary>
    /// Found by name through reflection and invoked with no arguments, so it must stay private,
    /// static, parameterless and without overloads.
    /// </summary>
    private static Action<Utf8JsonWriter, object> Untyped<T>()
    {
        var write = ValueWriter<T>.Write;
        return (writer, record) => write(writer, (T)record);
    }

    /// <summary>The writer of one type's values, made the first time the type is written.</summary>
    private static class ValueWriter<T>
    {
        /// <summary>
        /// The runtime initialises this once per T. The cast needs Make to return a delegate for
        /// exactly T: Action's contravariance does not cover value types, so an int writer cannot
        /// serve a byte.
        /// </summary>
        public static readonly Action<Utf8JsonWriter, T> Write = (Action<Utf8JsonWriter, T>)Make(typeof(T));
    }

    /// <summary>
    /// Bridges from a runtime Type to the generic field. GetField without flags sees only public
    /// members, so Write must stay public; the int in nameof is there just to make the expression
    /// compile.
    /// </summary>
    private static Delegate Writer(Type type) =>
        (Delegate)typeof(ValueWriter<>).MakeGenericType(type).GetField(nameof(ValueWriter<int>.Write))!.GetValue(null)!;

    private static Delegate Make(Type type)
    {
        if (type == typeof(int)) return (Action<Utf8JsonWriter, int>)((w, v) => w.WriteNumberValue(v));
        if (type == typeof(long)) return (Action<Utf8JsonWriter, long>)((w, v) => w.WriteNumberValue(v));
        if (type == typeof(short)) return (Action<Utf8JsonWriter, short>)((w, v) => w.WriteNumberValue(v));
        if (type == typeof(byte)) return (Action<Utf8JsonWriter, byte>)((w, v) => w.WriteNumberValue(v));
        if (type == typeof(uint)) return (Action<Utf8JsonWriter, uint>)((w, v) => w.WriteNumberValue(v));
        if (type == typeof(ulong)) return (Action<Utf8JsonWriter, ulong>)((w, v) => w.WriteNumberValue(v));
        if (type == typeof(float)) return (Action<Utf8JsonWriter, float>)RecordJson.WriteSingle;
        if (type == typeof(double)) return (Action<Utf8JsonWriter, double>)RecordJson.WriteDouble;
        if (type == typeof(bool)) return (Action<Utf8JsonWriter, bool>)((w, v) => w.WriteBooleanValue(v));
        if (type == typeof(string)) return (Action<Utf8JsonWriter, string?>)((w, v) => { if (v == null) w.WriteNullValue(); else w.WriteStringValue(v); });
        // An enumeration is written by name, not as its underlying number.
        if (type.IsEnum) return Generic(nameof(WriteEnum), type);
        if (Nullable.GetUnderlyingType(type) is { } underlying) return Generic(nameof(WriteNullable), underlying);
        if (type.IsArray) return Generic(nameof(WriteArray), type.GetElementType()!);
        // Containers nest through their item type: List<int[]> gives WriteList<int[]>, whose items
        // go to WriteArray<int>.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Generic(nameof(WriteList), type.GetGenericArguments()[0]);
        // Whatever matched nothing above is treated as a record and written field by field, so a
        // new simple value type needs its own line before this one.
        return MakeRecord(type);
    }

    private static Delegate Generic(string name, Type argument)
    {
        var method = typeof(RecordWriter).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(argument);
        var parameters = method.GetParameters();
        // The delegate type comes from the method's own parameters because the argument can differ
        // from the value type: for int, WriteNullable takes int?. Each method named here must take
        // the writer first and the value second.
        return method.CreateDelegate(typeof(Action<,>).MakeGenericType(parameters[0].ParameterType, parameters[1].ParameterType));
    }

    private static void WriteEnum<TEnum>(Utf8JsonWriter writer, TEnum value) where TEnum : struct, Enum =>
        writer.WriteStringValue(EnumNames<TEnum>.Of(value));

    private static void WriteNullable<TValue>(Utf8JsonWriter writer, TValue? value) where TValue : struct
    {
        // In an array or list an empty value must still hold its place: 1, none, 3 becomes
        // [1,null,3]. MakeRecord skips empty optional fields before they get here.
        if (value.HasValue) ValueWriter<TValue>.Write(writer, value.GetValueOrDefault());
        else writer.WriteNullValue();
    }

    private static void WriteArray<TItem>(Utf8JsonWriter writer, TItem[]? items)
    {
        // Null and empty stay distinct: null gives null, an empty array gives [].
        if (items == null)
        {
            writer.WriteNullValue();
            return;
        }
        // The item writer is fetched while writing, not while the delegate is built, so a record
        // can hold an array of its own type without needing its own unfinished writer.
        var write = ValueWriter<TItem>.Write;
        writer.WriteStartArray();
        for (var i = 0; i < items.Length; i++) write(writer, items[i]);
        writer.WriteEndArray();
    }

    private static void WriteList<TItem>(Utf8JsonWriter writer, List<TItem>? items)
    {
        if (items == null)
        {
            writer.WriteNullValue();
            return;
        }
        var write = ValueWriter<TItem>.Write;
        writer.WriteStartArray();
        for (var i = 0; i < items.Count; i++) write(writer, items[i]);
        writer.WriteEndArray();
    }

    /// <summary>A record's writer: its fields in the order of <see cref="RecordJson"/>, an unset optional number left out.</summary>
    private static Delegate MakeRecord(Type type)
    {
        var writer = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
        var value = Expression.Parameter(type, "value");
        var body = new List<Expression>();
        var writePropertyName = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WritePropertyName), new[] { typeof(JsonEncodedText) })!;
        // WriteStartObject has overloads that take a property name, so the empty type list selects
        // the one without parameters.
        body.Add(Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteStartObject), Type.EmptyTypes)!));
        foreach (var field in RecordJson.FieldsOf(type))
        {
            var fieldValue = Expression.Field(value, field);
            // Chosen by the field's declared type, so a derived object held in the field is
            // written with the declared type's fields only. The lookup happens now, at build time,
            // and builds nested record writers first.
            var fieldWriter = Writer(field.FieldType);
            var name = Expression.Constant(JsonEncodedText.Encode(field.Name));
            Expression write = Expression.Block(
                Expression.Call(writer, writePropertyName, name),
                Expression.Invoke(Expression.Constant(fieldWriter), writer, fieldValue));
            // The test wraps the name as well as the value, since a name without a value would be
            // invalid JSON. With optional A empty and B = 3 the result is {"B":3}; with A = 5 it
            // is {"A":5,"B":3}.
            if (Nullable.GetUnderlyingType(field.FieldType) != null)
                write = Expression.IfThen(Expression.Property(fieldValue, nameof(Nullable<int>.HasValue)), write);
            body.Add(write);
        }
        body.Add(Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteEndObject))!));
        Expression all = Expression.Block(body);
        // A record that is a class may be absent where it is nested.
        if (!type.IsValueType)
            all = Expression.IfThenElse(Expression.Equal(value, Expression.Constant(null, type)),
                Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteNullValue))!), all);
        return Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(Utf8JsonWriter), type), all, writer, value).Compile();
    }

    /// <summary>Each value's name as the enumeration writes it, made once per value.</summary>
    private static class EnumNames<TEnum> where TEnum : struct, Enum
    {
        /// <summary>
        /// Keyed by value, so a combination of flags or a number without a name gets its own entry,
        /// holding whatever ToString gives for it.
        /// </summary>
        private static readonly ConcurrentDictionary<TEnum, string> names = new();
        private static readonly Func<TEnum, string> name = static v => v.ToString();

        public static string Of(TEnum value) => names.GetOrAdd(value, name);
    }
}
