/*
 * Turns a serialized payload into live contract objects in three steps: decode to records, check
 * the records, then map them from the root. Read drives all three and reports a damaged or foreign
 * payload as StorageFormatException. The check runs over the decoder's whole record table, so
 * records the root doesn't reach are judged too. Mapping must come after it, because the mapper
 * allocates arrays on the strength of the lengths checked there. Each call gets its own Mapper,
 * whose table from record id to instance keeps shared references shared and lets cyclic graphs
 * end.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Text;

namespace Silverback.Platform.Storage;

/// <summary>
/// Reads a payload in the .NET Remoting Binary Format back into contract classes, safely: the payload is
/// decoded into inert records by System.Formats.Nrbf, every record is checked against the contract (its
/// class, its members, the kind and type of each value) and only then mapped onto new instances. Classes
/// are matched by class name alone, so payloads from any library (assembly) name load. Nothing outside the
/// contract is ever instantiated, and the contract's limits bound size, array lengths, records and depth.
/// </summary>
public static class NrbfGraphReader
{
    private static readonly PayloadOptions DecoderOptions = new();

    /// <summary>Decodes the payload into a graph whose root is a <typeparamref name="T"/>.</summary>
    /// <exception cref="StorageFormatException">The payload is damaged, foreign, of another root class or over a limit.</exception>
    public static T Read<T>(byte[] payload, GraphContract contract)
        where T : class
    {
        // Mistakes of the caller, a null argument or a T outside the contract, throw argument
        // exceptions here, ahead of the try blocks that translate faults of the payload.
        ArgumentNullException.ThrowIfNull(payload);
        ArgumentNullException.ThrowIfNull(contract);
        GraphClass rootClass = contract.FindByType(typeof(T))
            ?? throw new ArgumentException($"'{typeof(T).Name}' is not a class of the contract", nameof(T));
        GraphLimits limits = contract.Limits;
        if (payload.Length == 0)
        {
            throw new StorageFormatException("the payload is empty");
        }

        // Size is checked before the decoder sees any bytes. The limit itself is allowed: with the
        // default of 1,048,576, a payload of that many bytes passes and one byte more is refused.
        if (payload.Length > limits.MaxPayloadBytes)
        {
            throw new StorageFormatException($"the payload has {payload.Length} bytes, more than the limit of {limits.MaxPayloadBytes}");
        }

        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            using var stream = new MemoryStream(payload, writable: false);
            // The decoder returns the root and also a table of records by id; CheckRecords walks
            // that table, and no contract class is created at this point.
            root = NrbfDecoder.Decode(stream, out records, DecoderOptions, leaveOpen: false);
        }
        catch (Exception ex) when (IsDecodeFailure(ex))
        {
            throw new StorageFormatException("it is not a readable binary object graph", ex);
        }

        try
        {
            CheckRecords(records, contract);
            // Both lookups return the contract's own GraphClass instance, so comparing references
            // is enough. An unknown name gives null, which can't equal rootClass.
            if (root is not ClassRecord rootRecord || contract.FindByWireName(ClassNameOf(root)) != rootClass)
            {
                throw new StorageFormatException($"the root is '{Describe(root)}', expected '{rootClass.WireName}'");
            }

            // The root counts as depth 1. The cast holds because rootClass was looked up from
            // typeof(T), and that is the type the mapper creates.
            return (T)new Mapper(contract).MapObject(rootRecord, rootClass, depth: 1);
        }
        catch (Exception ex) when (ex is not StorageFormatException && IsDecodeFailure(ex))
        {
            // The decoder resolves some references lazily, so damage can also surface while records are read.
            throw new StorageFormatException("its object graph is inconsistent", ex);
        }
    }

    /// <summary>What the decoder throws for bad input; anything else is a fault of ours and is not swallowed.</summary>
    private static bool IsDecodeFailure(Exception ex) => ex
        is SerializationException
        or EndOfStreamException
        or NotSupportedException
        or DecoderFallbackException
        or InvalidOperationException
        or FormatException
        or OverflowException
        or ArgumentException;

    /// <summary>Rejects the payload unless every record in it is an allowed class, class array or string.</summary>
    private static void CheckRecords(IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records, GraphContract contract)
    {
        GraphLimits limits = contract.Limits;
        if (records.Count > limits.MaxRecords)
        {
            throw new StorageFormatException($"the payload holds {records.Count} records, more than the limit of {limits.MaxRecords}");
        }

        // The sum is a long, so adding int lengths doesn't wrap before the comparison. With the
        // default limits, ten arrays of 10,000 elements reach exactly 100,000 and pass; one
        // further element is refused.
        long totalElements = 0;
        foreach (SerializationRecord record in records.Values)
        {
            switch (record)
            {
                case ClassRecord classRecord:
                    CheckClassRecord(classRecord, contract);
                    break;
                case SZArrayRecord<SerializationRecord> array:
                    // The array's own length is checked first, then added to the running total, so
                    // many arrays of legal size still can't exceed the shared bound.
                    CheckArrayRecord(array, contract);
                    totalElements += array.Length;
                    if (totalElements > limits.MaxTotalArrayElements)
                    {
                        throw new StorageFormatException(
                            $"the payload's arrays hold more than {limits.MaxTotalArrayElements} elements together");
                    }

                    break;
                // A string needs no check of its own: its bytes are already bounded by the payload
                // size, and the field that uses it is checked during mapping.
                case PrimitiveTypeRecord<string>:
                    break;
                // A library record names an assembly, which plays no part in matching classes, so
                // it is let through unread.
                case { RecordType: SerializationRecordType.BinaryLibrary }:
                    break;
                default:
                    throw new StorageFormatException($"the payload holds a {record.RecordType} record ('{Describe(record)}'), which is not part of the format");
            }
        }
    }

    private static void CheckClassRecord(ClassRecord record, GraphContract contract)
    {
        string className = ClassNameOf(record);
        GraphClass graphClass = contract.FindByWireName(className)
            ?? throw new StorageFormatException($"the payload holds an object of class '{className}', which is not part of the format");

        // Each counted member has been matched to a contract field, so a count equal to the number
        // of fields is accepted as complete. Otherwise the loop below looks for the absent one to
        // name it: with three fields and two members, the count is 2 and the missing field is
        // reported.
        int count = 0;
        foreach (string member in record.MemberNames)
        {
            if (graphClass.FindField(member) is null)
            {
                throw new StorageFormatException($"class '{className}' has an unknown member '{member}'");
            }

            count++;
        }

        if (count != graphClass.Fields.Length)
        {
            foreach (GraphField field in graphClass.Fields)
            {
                if (!record.HasMember(field.Name))
                {
                    throw new StorageFormatException($"class '{className}' lacks its member '{field.Name}'");
                }
            }
        }
    }

    private static void CheckArrayRecord(SZArrayRecord<SerializationRecord> array, GraphContract contract)
    {
        TypeName typeName = array.TypeName;
        // The IsSZArray test must come first, as only an array type has an element type to ask
        // for. An array of arrays is refused too: its element name ends in "[]", while contract
        // names are plain class names.
        GraphClass? element = typeName.IsSZArray ? contract.FindByWireName(typeName.GetElementType().Name) : null;
        if (element is null)
        {
            throw new StorageFormatException($"the payload holds an array '{typeName.FullName}', which is not part of the format");
        }

        // The length is only a claim of the payload, and a run of nulls can make it large at the
        // cost of a few bytes. It is therefore checked before GetArray allocates anything.
        if (array.Length > contract.Limits.MaxArrayLength)
        {
            throw new StorageFormatException(
                $"an array of '{element.WireName}' claims {array.Length} elements, more than the limit of {contract.Limits.MaxArrayLength}");
        }
    }

    /// <summary>The class's own name, without namespace or library: the only thing classes are matched by.</summary>
    private static string ClassNameOf(SerializationRecord record) => record.TypeName.Name;

    private static string Describe(SerializationRecord record)
    {
        // This text goes into error messages, so a record that can't give a type name falls back
        // to its record type instead of replacing the real error with another.
        try
        {
            return record.TypeName.FullName;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException)
        {
            return record.RecordType.ToString();
        }
    }

    /// <summary>Turns checked records into instances, keeping shared references shared.</summary>
    private sealed class Mapper
    {
        private readonly GraphContract _contract;
        /// <summary>
        /// Holds objects and arrays alike, keyed by record id. An entry is added before its
        /// contents are filled in.
        /// </summary>
        private readonly Dictionary<SerializationRecordId, object> _made = new();

        public Mapper(GraphContract contract)
        {
            _contract = contract;
        }

        public object MapObject(ClassRecord record, GraphClass graphClass, int depth)
        {
            // A record met again yields the same instance. In a cycle, such as an object whose
            // field refers back to itself, that instance may still be partly filled, and returning
            // it is what stops the recursion.
            if (_made.TryGetValue(record.Id, out object? existing))
            {
                return existing;
            }

            CheckDepth(depth);
            object instance = graphClass.CreateBlank();
            // Registration must precede the field loop; otherwise a reference back to this record
            // would create a second instance and recurse again.
            _made.Add(record.Id, instance);
            foreach (GraphField field in graphClass.Fields)
            {
                object? value = field.Kind switch
                {
                    GraphFieldKind.Primitive => ReadPrimitive(record, field, graphClass),
                    GraphFieldKind.String => ReadString(record, field, graphClass),
                    GraphFieldKind.Class => ReadClass(record, field, graphClass, depth),
                    _ => ReadArray(record, field, graphClass, depth),
                };
                // No constructor or field initializer ran, so this loop is what gives the stored
                // fields their values, private ones included.
                field.Info.SetValue(instance, value);
            }

            return instance;
        }

        private static object ReadPrimitive(ClassRecord record, GraphField field, GraphClass owner)
        {
            object? raw = RawValue(record, field, owner);
            // The type must match exactly, with no widening: an int stored for a long field is
            // refused, and so is null.
            if (raw is null || raw.GetType() != field.FieldType)
            {
                throw WrongType(owner, field, raw);
            }

            return raw;
        }

        private static string? ReadString(ClassRecord record, GraphField field, GraphClass owner)
        {
            object? raw = RawValue(record, field, owner);
            return raw switch
            {
                null => null,
                string text => text,
                _ => throw WrongType(owner, field, raw),
            };
        }

        private object? ReadClass(ClassRecord record, GraphField field, GraphClass owner, int depth)
        {
            object? raw = RawValue(record, field, owner);
            if (raw is null)
            {
                return null;
            }

            // The name must lead to the very class the field declares. No subclass can stand in,
            // since contract classes derive directly from object.
            if (raw is ClassRecord target && _contract.FindByWireName(ClassNameOf(target)) == field.Target)
            {
                return MapObject(target, field.Target!, depth + 1);
            }

            throw WrongType(owner, field, raw);
        }

        private object? ReadArray(ClassRecord record, GraphField field, GraphClass owner, int depth)
        {
            object? raw = RawValue(record, field, owner);
            if (raw is null)
            {
                return null;
            }

            GraphClass element = field.Target!;
            if (raw is not SZArrayRecord<SerializationRecord> array
                || _contract.FindByWireName(array.TypeName.GetElementType().Name) != element)
            {
                throw WrongType(owner, field, raw);
            }

            // Two fields that refer to one array record receive the same array, not equal copies.
            if (_made.TryGetValue(array.Id, out object? existing))
            {
                return existing;
            }

            // An array takes up a level of its own: from a root at depth 1, its array is at 2 and
            // the elements are at 3.
            CheckDepth(depth + 1);
            // The length was checked against the limits before any mapping started.
            SerializationRecord?[] items = array.GetArray(allowNulls: true);
            // Created with the contract's element type so that it can be assigned to the field;
            // slots start as null.
            var result = Array.CreateInstance(element.Type, items.Length);
            _made.Add(array.Id, result);
            for (int i = 0; i < items.Length; i++)
            {
                SerializationRecord? item = items[i];
                // A null element can show up as a missing item or as a null record; either way the
                // slot keeps its null.
                if (item is null || item.RecordType == SerializationRecordType.ObjectNull)
                {
                    continue;
                }

                // The array's declared element type doesn't vouch for what it holds, so each
                // element's class is checked as well.
                if (item is not ClassRecord itemRecord || _contract.FindByWireName(ClassNameOf(itemRecord)) != element)
                {
                    throw new StorageFormatException(
                        $"element {i} of '{owner.WireName}.{field.Name}' is '{Describe(item)}', expected '{element.WireName}'");
                }

                result.SetValue(MapObject(itemRecord, element, depth + 2), i);
            }

            return result;
        }

        private static object? RawValue(ClassRecord record, GraphField field, GraphClass owner)
        {
            // Translating here adds the class and field to the message. It is also needed for
            // KeyNotFoundException, which IsDecodeFailure doesn't list and which would otherwise
            // leave Read untranslated.
            try
            {
                return record.GetRawValue(field.Name);
            }
            catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or SerializationException)
            {
                throw new StorageFormatException($"'{owner.WireName}.{field.Name}' is missing or of the wrong kind", ex);
            }
        }

        private void CheckDepth(int depth)
        {
            // Bounds the recursion through MapObject, ReadClass and ReadArray, and with it the
            // stack used. A depth equal to the limit is still accepted.
            if (depth > _contract.Limits.MaxDepth)
            {
                throw new StorageFormatException($"the graph nests deeper than the limit of {_contract.Limits.MaxDepth}");
            }
        }

        /// <summary>
        /// Returns the exception for the caller to throw, so the compiler can see that the calling
        /// branch ends there.
        /// </summary>
        private static StorageFormatException WrongType(GraphClass owner, GraphField field, object? raw)
        {
            string found = raw switch
            {
                null => "null",
                SerializationRecord record => Describe(record),
                _ => raw.GetType().Name,
            };
            return new StorageFormatException(
                $"'{owner.WireName}.{field.Name}' holds a value of type '{found}', expected '{field.FieldType.Name}'");
        }
    }
}
