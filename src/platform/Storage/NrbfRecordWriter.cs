using System.Text;

namespace Silverback.Platform.Storage;

/// <summary>
/// Writes single MS-NRBF records, little-endian, strings as UTF-8 with a 7-bit encoded length prefix
/// (the format's LengthPrefixedString, which is exactly what <see cref="BinaryWriter.Write(string)"/> writes).
/// </summary>
internal sealed class NrbfRecordWriter : IDisposable
{
    private readonly BinaryWriter _out;

    public NrbfRecordWriter(Stream output)
    {
        _out = new BinaryWriter(output, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true), leaveOpen: true);
    }

    public void Header(int rootId)
    {
        _out.Write(NrbfCodes.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(NrbfCodes.NoHeaderId);
        _out.Write(NrbfCodes.MajorVersion);
        _out.Write(NrbfCodes.MinorVersion);
    }

    public void Library(int libraryId, string name)
    {
        _out.Write(NrbfCodes.BinaryLibrary);
        _out.Write(libraryId);
        _out.Write(name);
    }

    /// <summary>The first record of a class: its name, member names and member types, then its library.</summary>
    public void ClassWithMembersAndTypes(int objectId, GraphClass graphClass, int libraryId)
    {
        GraphField[] fields = graphClass.Fields;
        _out.Write(NrbfCodes.ClassWithMembersAndTypes);
        _out.Write(objectId);
        _out.Write(graphClass.WireName);
        _out.Write(fields.Length);
        foreach (GraphField field in fields)
        {
            _out.Write(field.Name);
        }

        foreach (GraphField field in fields)
        {
            _out.Write(field.Kind switch
            {
                GraphFieldKind.Primitive => NrbfCodes.BinaryTypePrimitive,
                GraphFieldKind.String => NrbfCodes.BinaryTypeString,
                _ => NrbfCodes.BinaryTypeClass,
            });
        }

        foreach (GraphField field in fields)
        {
            if (field.Kind == GraphFieldKind.Primitive)
            {
                _out.Write(field.PrimitiveCode);
            }
            else if (field.Kind != GraphFieldKind.String)
            {
                _out.Write(field.WireTypeName);
                _out.Write(libraryId);
            }
        }

        _out.Write(libraryId);
    }

    /// <summary>A later instance of a class already described: it points at the first record's metadata.</summary>
    public void ClassWithId(int objectId, int metadataId)
    {
        _out.Write(NrbfCodes.ClassWithId);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    /// <summary>A one-dimensional, zero-based array of a library class, as a BinaryArray record.</summary>
    public void ClassArray(int objectId, int length, string elementWireName, int libraryId)
    {
        _out.Write(NrbfCodes.BinaryArray);
        _out.Write(objectId);
        _out.Write(NrbfCodes.BinaryArraySingle);
        _out.Write(1);
        _out.Write(length);
        _out.Write(NrbfCodes.BinaryTypeClass);
        _out.Write(elementWireName);
        _out.Write(libraryId);
    }

    public void ObjectString(int objectId, string value)
    {
        _out.Write(NrbfCodes.BinaryObjectString);
        _out.Write(objectId);
        _out.Write(value);
    }

    public void MemberReference(int idRef)
    {
        _out.Write(NrbfCodes.MemberReference);
        _out.Write(idRef);
    }

    /// <summary>A run of nulls: one ObjectNull, or the short or long multiple-null record.</summary>
    public void Nulls(int count)
    {
        if (count == 1)
        {
            _out.Write(NrbfCodes.ObjectNull);
        }
        else if (count < 256)
        {
            _out.Write(NrbfCodes.ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else
        {
            _out.Write(NrbfCodes.ObjectNullMultiple);
            _out.Write(count);
        }
    }

    public void MessageEnd() => _out.Write(NrbfCodes.MessageEnd);

    /// <summary>An inline member value of a primitive field.</summary>
    public void Primitive(object value)
    {
        switch (value)
        {
            case bool v: _out.Write(v); break;
            case byte v: _out.Write(v); break;
            case sbyte v: _out.Write(v); break;
            case short v: _out.Write(v); break;
            case ushort v: _out.Write(v); break;
            case int v: _out.Write(v); break;
            case uint v: _out.Write(v); break;
            case long v: _out.Write(v); break;
            case ulong v: _out.Write(v); break;
            case float v: _out.Write(v); break;
            case double v: _out.Write(v); break;
            default: throw new InvalidOperationException($"'{value.GetType().Name}' is not a stored primitive");
        }
    }

    public void Dispose() => _out.Dispose();
}
