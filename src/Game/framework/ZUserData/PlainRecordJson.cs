using System.Reflection;
using Newtonsoft.Json;

namespace ZUserData;

/// <summary>
/// Writes and reads the records' plain shapes straight through the JSON writer and reader, with the calls
/// and conversions the serializer makes for them, so the text and the record are the ones it gives. The
/// serializer's own machinery (contracts, its reading and writing engines, the libraries they pull in) is
/// some megabytes that the start-up would otherwise load for the first save. A shape here is a class of the
/// kind <see cref="PlainContractResolver"/> takes, holding only public fields of these kinds: int, long,
/// bool, float, string, <see cref="DateTime"/>, an enum over int, a <see cref="List{T}"/> of them, or a
/// sealed plain class. Anything else, and any text that is not written the way the writer writes it, is
/// left to the serializer: the answer is <c>false</c>, and the caller starts again from the beginning.
/// </summary>
internal static class PlainRecordJson
{
    private enum Kind { Int, Long, Bool, Float, Text, Date, Enum, List, Record }

    private sealed class Slot(Kind kind, Type type, Slot? item = null, Shape? record = null)
    {
        public readonly Kind Kind = kind;
        public readonly Type Type = type;
        public readonly Slot? Item = item;
        public readonly Shape? Record = record;
    }

    private sealed class Shape(Type type, ConstructorInfo constructor)
    {
        public readonly Type Type = type;
        public readonly ConstructorInfo Constructor = constructor;
        public readonly List<(FieldInfo Field, Slot Slot)> Fields = [];

        public (FieldInfo Field, Slot Slot)? Find(string name)
        {
            foreach (var entry in Fields) if (entry.Field.Name == name) return entry;
            return null;
        }
    }

    // Thrown inside only, where the serializer could answer otherwise; never leaves this class.
    private sealed class NotPlain : Exception;

    private static readonly Dictionary<Type, Shape?> Shapes = [];

    public static bool TryWrite(JsonWriter writer, object? value)
    {
        if (value is null) return false;
        var shape = ShapeOf(value.GetType());
        if (shape is null) return false;
        try { WriteRecord(writer, shape, value); }
        catch (NotPlain) { return false; }
        return true;
    }

    /// <summary>The record read from <paramref name="reader"/>, a fresh reader over the whole text.</summary>
    public static bool TryRead<T>(JsonReader reader, out T? value)
    {
        value = default;
        var shape = ShapeOf(typeof(T));
        if (shape is null) return false;
        try
        {
            if (!reader.Read()) return false;
            object? record = reader.TokenType switch
            {
                JsonToken.Null => null,
                JsonToken.StartObject => ReadRecord(reader, shape, null),
                _ => throw new NotPlain(),
            };
            // As the serializer checks for text after the record: anything at all goes to it to judge.
            if (reader.Read()) return false;
            value = (T?)record;
            return true;
        }
        // A damaged text, or one the reader takes in a way of its own: the serializer gives the answer.
        catch (Exception e) when (e is NotPlain or JsonException or FormatException or OverflowException or InvalidCastException) { return false; }
    }

    private static Shape? ShapeOf(Type type)
    {
        lock (Shapes)
        {
            if (Shapes.TryGetValue(type, out var known)) return known;
            var shape = Build(type, []);
            Shapes[type] = shape;
            return shape;
        }
    }

    private static Shape? Build(Type type, HashSet<Type> open)
    {
        if (!PlainContractResolver.IsPlainClass(type) || !open.Add(type)) return null;
        const BindingFlags members = BindingFlags.Instance | BindingFlags.Public;
        if (type.GetProperties(members).Length != 0) return null;
        var shape = new Shape(type, type.GetConstructor(Type.EmptyTypes)!);
        const BindingFlags all = members | BindingFlags.NonPublic | BindingFlags.Static;
        foreach (var field in type.GetFields(members))
        {
            // The serializer asks such members whether to write a field at all.
            if (type.GetMember("ShouldSerialize" + field.Name, all).Length != 0 || type.GetMember(field.Name + "Specified", all).Length != 0)
                return null;
            if (field.IsInitOnly || SlotOf(field.FieldType, open) is not { } slot) return null;
            shape.Fields.Add((field, slot));
        }
        open.Remove(type);
        return shape;
    }

    private static Slot? SlotOf(Type type, HashSet<Type> open)
    {
        if (type == typeof(int)) return new Slot(Kind.Int, type);
        if (type == typeof(long)) return new Slot(Kind.Long, type);
        if (type == typeof(bool)) return new Slot(Kind.Bool, type);
        if (type == typeof(float)) return new Slot(Kind.Float, type);
        if (type == typeof(string)) return new Slot(Kind.Text, type);
        if (type == typeof(DateTime)) return new Slot(Kind.Date, type);
        if (type.IsEnum)
            return Enum.GetUnderlyingType(type) == typeof(int) && type.CustomAttributes.All(a => a.AttributeType.Namespace == "System.Runtime.CompilerServices")
                ? new Slot(Kind.Enum, type) : null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return SlotOf(type.GetGenericArguments()[0], open) is { Kind: not Kind.List } item ? new Slot(Kind.List, type, item) : null;
        // A field's value of a derived class would be written by its own contract; a sealed class has none.
        if (type.IsSealed && Build(type, open) is { } record) return new Slot(Kind.Record, type, record: record);
        return null;
    }

    private static void WriteRecord(JsonWriter writer, Shape shape, object record)
    {
        if (record.GetType() != shape.Type) throw new NotPlain();
        writer.WriteStartObject();
        foreach (var (field, slot) in shape.Fields)
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, slot, field.GetValue(record));
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(JsonWriter writer, Slot slot, object? value)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        switch (slot.Kind)
        {
            case Kind.Int: writer.WriteValue((int)value); break;
            case Kind.Long: writer.WriteValue((long)value); break;
            case Kind.Bool: writer.WriteValue((bool)value); break;
            case Kind.Float: writer.WriteValue((float)value); break;
            case Kind.Text: writer.WriteValue((string)value); break;
            case Kind.Date: writer.WriteValue((DateTime)value); break;
            // The serializer writes an enum without a converter as its number.
            case Kind.Enum: writer.WriteValue((int)value); break;
            case Kind.List:
                if (value.GetType() != slot.Type) throw new NotPlain();
                writer.WriteStartArray();
                foreach (var item in (System.Collections.IList)value) WriteValue(writer, slot.Item!, item);
                writer.WriteEndArray();
                break;
            case Kind.Record: WriteRecord(writer, slot.Record!, value); break;
        }
    }

    // Reads the members of the object the reader stands at the start of, into the record given (which the
    // serializer would reuse) or a new one.
    private static object ReadRecord(JsonReader reader, Shape shape, object? existing)
    {
        var record = existing ?? shape.Constructor.Invoke(null);
        while (true)
        {
            if (!reader.Read()) throw new NotPlain();
            if (reader.TokenType == JsonToken.EndObject) return record;
            if (reader.TokenType != JsonToken.PropertyName || shape.Find((string)reader.Value!) is not { } member) throw new NotPlain();
            ReadInto(reader, record, member.Field, member.Slot);
        }
    }

    private static void ReadInto(JsonReader reader, object record, FieldInfo field, Slot slot)
    {
        switch (slot.Kind)
        {
            case Kind.List or Kind.Record:
                if (!reader.Read()) throw new NotPlain();
                if (reader.TokenType == JsonToken.Null)
                {
                    field.SetValue(record, null);
                    return;
                }
                // An existing list or record is filled, not replaced, as the serializer does by default.
                var current = field.GetValue(record);
                var filled = slot.Kind == Kind.List ? ReadList(reader, slot, current) : ReadNested(reader, slot, current);
                if (!ReferenceEquals(filled, current)) field.SetValue(record, filled);
                return;
            default:
                field.SetValue(record, ReadScalar(reader, slot, inList: false) ?? throw new NotPlain());
                return;
        }
    }

    private static object ReadNested(JsonReader reader, Slot slot, object? current)
    {
        if (reader.TokenType != JsonToken.StartObject) throw new NotPlain();
        return ReadRecord(reader, slot.Record!, current?.GetType() == slot.Type ? current : null);
    }

    private static object ReadList(JsonReader reader, Slot slot, object? current)
    {
        if (reader.TokenType != JsonToken.StartArray || (current is not null && current.GetType() != slot.Type)) throw new NotPlain();
        var list = (System.Collections.IList)(current ?? Activator.CreateInstance(slot.Type)!);
        var item = slot.Item!;
        while (true)
        {
            object? value;
            if (item.Kind == Kind.Record)
            {
                if (!reader.Read()) throw new NotPlain();
                if (reader.TokenType == JsonToken.EndArray) return list;
                value = reader.TokenType == JsonToken.Null ? null : ReadNested(reader, item, null);
            }
            else
            {
                value = ReadScalar(reader, item, inList: true);
                if (reader.TokenType == JsonToken.EndArray) return list;
                // A list of numbers, flags or dates cannot hold a null; the serializer says how that fails.
                if (value is null && item.Kind != Kind.Text) throw new NotPlain();
            }
            list.Add(value);
        }
    }

    // The value of the next token, read the way the serializer reads that kind; null for a JSON null, and at
    // the end of a list.
    private static object? ReadScalar(JsonReader reader, Slot slot, bool inList)
    {
        object? value;
        switch (slot.Kind)
        {
            case Kind.Int: value = reader.ReadAsInt32(); break;
            case Kind.Bool: value = reader.ReadAsBoolean(); break;
            case Kind.Text: value = reader.ReadAsString(); break;
            case Kind.Date: value = reader.ReadAsDateTime(); break;
            case Kind.Float: value = reader.ReadAsDouble() is { } d ? (float)d : null; break;
            case Kind.Long or Kind.Enum:
                if (!reader.Read()) throw new NotPlain();
                // Only a plain number in range: texts, floats and big numbers get the serializer's conversions.
                value = reader.TokenType switch
                {
                    JsonToken.Integer when reader.Value is long n && (slot.Kind == Kind.Long || n is >= int.MinValue and <= int.MaxValue) =>
                        slot.Kind == Kind.Long ? n : Enum.ToObject(slot.Type, (int)n),
                    JsonToken.Null => null,
                    JsonToken.EndArray when inList => null,
                    _ => throw new NotPlain(),
                };
                break;
            default: throw new NotPlain();
        }
        var token = reader.TokenType;
        if (token == JsonToken.EndArray ? !inList : token is JsonToken.StartArray or JsonToken.StartObject or JsonToken.Comment or JsonToken.PropertyName)
            throw new NotPlain();
        return value;
    }
}
