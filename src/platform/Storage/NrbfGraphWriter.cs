namespace Silverback.Platform.Storage;

/// <summary>
/// Writes an object graph of contract classes in the .NET Remoting Binary Format, record for record as the
/// runtime's own binary formatter laid it out: header, one library, the root's class record, then every
/// referenced object and array in the order they were first met (breadth first). The first instance of a
/// class carries its member names and types, later ones point at it (ClassWithId); strings are written once
/// per instance and referenced after; nulls in arrays are folded into runs.
/// </summary>
public static class NrbfGraphWriter
{
    /// <summary>Encodes the graph under <paramref name="root"/> into a new byte array.</summary>
    /// <exception cref="ArgumentException">The root or an object it reaches is not of a contract class.</exception>
    /// <exception cref="StorageFormatException">The graph exceeds the contract's limits.</exception>
    public static byte[] Write(object root, GraphContract contract)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(contract);
        using var buffer = new MemoryStream();
        new Session(contract, buffer).Run(root);
        if (buffer.Length > contract.Limits.MaxPayloadBytes)
        {
            throw new StorageFormatException(
                $"the graph takes {buffer.Length} bytes, more than the limit of {contract.Limits.MaxPayloadBytes}");
        }

        return buffer.ToArray();
    }

    private sealed class Session
    {
        private readonly GraphContract _contract;
        private readonly Stream _output;
        private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<GraphClass, int> _metadataIds = new();
        private readonly Queue<object> _pending = new();
        private int _nextId = 1;
        private int _libraryId;
        private int _totalArrayElements;

        public Session(GraphContract contract, Stream output)
        {
            _contract = contract;
            _output = output;
        }

        public void Run(object root)
        {
            _ = ClassOf(root, "the root"); // refuse a foreign root before a byte is written
            using var records = new NrbfRecordWriter(_output);
            int rootId = Schedule(root);
            records.Header(rootId);
            // The library takes the next id after the root, as the format's reference writer numbered it.
            _libraryId = _nextId++;
            records.Library(_libraryId, _contract.LibraryName);

            while (_pending.Count > 0)
            {
                object next = _pending.Dequeue();
                if (next is Array array)
                {
                    WriteArray(records, array);
                }
                else
                {
                    WriteObject(records, next);
                }

                if (_ids.Count > _contract.Limits.MaxRecords)
                {
                    throw new StorageFormatException($"the graph holds more than {_contract.Limits.MaxRecords} records");
                }
            }

            records.MessageEnd();
        }

        private void WriteObject(NrbfRecordWriter records, object value)
        {
            GraphClass graphClass = ClassOf(value, "an object");
            int id = _ids[value];
            if (_metadataIds.TryGetValue(graphClass, out int metadataId))
            {
                records.ClassWithId(id, metadataId);
            }
            else
            {
                records.ClassWithMembersAndTypes(id, graphClass, _libraryId);
                _metadataIds.Add(graphClass, id);
            }

            foreach (GraphField field in graphClass.Fields)
            {
                object? member = field.Info.GetValue(value);
                switch (field.Kind)
                {
                    case GraphFieldKind.Primitive:
                        records.Primitive(member!);
                        break;
                    case GraphFieldKind.String:
                        WriteString(records, (string?)member);
                        break;
                    default:
                        WriteReference(records, member, field, graphClass);
                        break;
                }
            }
        }

        private void WriteArray(NrbfRecordWriter records, Array array)
        {
            GraphClass element = _contract.FindByType(array.GetType().GetElementType()!)!;
            int length = array.Length;
            if (length > _contract.Limits.MaxArrayLength)
            {
                throw new StorageFormatException(
                    $"an array of '{element.WireName}' has {length} elements, more than the limit of {_contract.Limits.MaxArrayLength}");
            }

            _totalArrayElements += length;
            if (_totalArrayElements > _contract.Limits.MaxTotalArrayElements)
            {
                throw new StorageFormatException(
                    $"the graph's arrays hold more than {_contract.Limits.MaxTotalArrayElements} elements together");
            }

            records.ClassArray(_ids[array], length, element.WireName, _libraryId);
            var items = (object?[])array;
            int nullRun = 0;
            foreach (object? item in items)
            {
                if (item is null)
                {
                    nullRun++;
                    continue;
                }

                if (nullRun > 0)
                {
                    records.Nulls(nullRun);
                    nullRun = 0;
                }

                if (item.GetType() != element.Type)
                {
                    throw new ArgumentException(
                        $"an array of '{element.WireName}' holds a '{item.GetType().Name}'; only exactly '{element.WireName}' can be stored");
                }

                records.MemberReference(Schedule(item));
            }

            if (nullRun > 0)
            {
                records.Nulls(nullRun);
            }
        }

        private void WriteString(NrbfRecordWriter records, string? value)
        {
            if (value is null)
            {
                records.Nulls(1);
            }
            else if (_ids.TryGetValue(value, out int id))
            {
                records.MemberReference(id);
            }
            else
            {
                id = _nextId++;
                _ids.Add(value, id);
                records.ObjectString(id, value);
            }
        }

        private void WriteReference(NrbfRecordWriter records, object? member, GraphField field, GraphClass owner)
        {
            if (member is null)
            {
                records.Nulls(1);
                return;
            }

            // Only the declared type can be written: the reader maps records by the member's declared class.
            if (member.GetType() != field.FieldType)
            {
                throw new ArgumentException(
                    $"field '{owner.WireName}.{field.Name}' holds a '{member.GetType().Name}'; only exactly '{field.FieldType.Name}' can be stored");
            }

            records.MemberReference(Schedule(member));
        }

        /// <summary>The id of an object or array, numbering and queueing it when it is met for the first time.</summary>
        private int Schedule(object value)
        {
            if (!_ids.TryGetValue(value, out int id))
            {
                id = _nextId++;
                _ids.Add(value, id);
                _pending.Enqueue(value);
            }

            return id;
        }

        private GraphClass ClassOf(object value, string what)
        {
            return _contract.FindByType(value.GetType())
                ?? throw new ArgumentException($"{what} is a '{value.GetType().FullName}', which is not a contract class");
        }
    }
}
