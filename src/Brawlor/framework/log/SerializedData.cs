/*
 * Holds named values with a type code beside each and turns them into bytes and back. The typed
 * setters go through Set, which pairs the boxed value with its code, and the typed getters go
 * through Get, which wants both the code and the runtime type to match. Serialize walks the
 * entries in stored order, and Deserialize reads them back in that order through the same Set. The
 * two type switches must stay mirror images, because an entry carries no length by which an
 * unknown value could be skipped.
 */
namespace ExtensionX
{
    /// <summary>
    /// A typed name → value container, the payload of every console message. It travels as an entry count,
    /// then per entry the type code, the name and the value (the stream encodings of <see cref="Util"/>).
    /// </summary>
    public class SerializedData
    {
        /// <summary>
        /// These codes are written to the stream, so renumbering one changes the meaning of data
        /// already serialized. A new kind needs a code, a setter, a getter and an arm in both
        /// Serialize and Deserialize.
        /// </summary>
        public const int TypeInt = 1;
        public const int TypeFloat = 2;
        public const int TypeVector2 = 3;
        public const int TypeVector2Int = 4;
        public const int TypeBool = 5;
        public const int TypeString = 6;
        public const int TypeLong = 7;
        public const int TypeVector3 = 8;
        public const int TypeIntArray = 9;
        public const int TypeStringArray = 10;
        public const int TypeFloatArray = 11;
        public const int TypeBoolArray = 12;
        public const int TypeByteArray = 13;

        // Smallest entry on the wire: type code, an empty name, a one-byte bool.
        private const int MinEntryBytes = 4 + 4 + 1;

        /// <summary>One stored value and its type code.</summary>
        public sealed class Value
        {
            public int type;
            /// <summary>
            /// Must hold exactly the runtime type that the code names, since Serialize casts by the
            /// code alone. The setters keep the pair consistent and replace null strings and arrays
            /// with empty ones.
            /// </summary>
            public object? data;

            public Value(int type, object? data)
            {
                this.type = type;
                this.data = data;
            }
        }

        // Ordered, so that a container always serializes the same way.
        private readonly OrderedDictionary<string, Value> _datas = new();

        /// <summary>
        /// This is the live dictionary, not a copy. Whoever adds or edits entries here bypasses the
        /// setters and has to keep type and data matching.
        /// </summary>
        public OrderedDictionary<string, Value> Datas => _datas;

        public int Count => _datas.Count;

        /// <summary>
        /// Looks at the name only, so it can be true while a getter of another type still answers
        /// its default.
        /// </summary>
        public bool HasData(string name) => _datas.ContainsKey(name);
        public bool Remove(string name) => _datas.Remove(name);
        public void Clear() => _datas.Clear();

        /// <summary>
        /// Setting an existing name replaces both value and type but keeps the entry's place in the
        /// order; a new name goes to the end.
        /// </summary>
        private void Set(string name, int type, object? data) => _datas[name] = new Value(type, data);

        /// <summary>
        /// The value is boxed as an int and is found again only as an int: after SetInt("n", 5),
        /// GetLong("n", 9) answers 9, because code 1 is not code 7 and no widening takes place.
        /// </summary>
        public void SetInt(string name, int v) => Set(name, TypeInt, v);
        public void SetFloat(string name, float v) => Set(name, TypeFloat, v);
        public void SetVector2(string name, Vector2 v) => Set(name, TypeVector2, v);
        public void SetVector2Int(string name, (int x, int y) v) => Set(name, TypeVector2Int, v);
        public void SetBool(string name, bool v) => Set(name, TypeBool, v);
        /// <summary>
        /// Null is stored as "", so GetString then answers "" and not its default, which is kept
        /// for a missing name or another type.
        /// </summary>
        public void SetString(string name, string? v) => Set(name, TypeString, v ?? "");
        public void SetLong(string name, long v) => Set(name, TypeLong, v);
        public void SetVector3(string name, Vector3 v) => Set(name, TypeVector3, v);
        /// <summary>
        /// The array is stored by reference. Changes the caller makes to it afterwards show up in
        /// the getters and in what Serialize writes.
        /// </summary>
        public void SetIntArray(string name, int[]? v) => Set(name, TypeIntArray, v ?? Array.Empty<int>());
        public void SetStringArray(string name, string[]? v) => Set(name, TypeStringArray, v ?? Array.Empty<string>());
        public void SetFloatArray(string name, float[]? v) => Set(name, TypeFloatArray, v ?? Array.Empty<float>());
        public void SetBoolArray(string name, bool[]? v) => Set(name, TypeBoolArray, v ?? Array.Empty<bool>());
        public void SetByteArray(string name, byte[]? v) => Set(name, TypeByteArray, v ?? Array.Empty<byte>());

        // A name that is absent, or holds a value of another kind, answers the caller's default.
        private T Get<T>(string name, int type, T def)
            => _datas.TryGetValue(name, out var v) && v.type == type && v.data is T t ? t : def;

        public int GetInt(string name, int def = 0) => Get(name, TypeInt, def);
        public float GetFloat(string name, float def = 0f) => Get(name, TypeFloat, def);
        public Vector2 GetVector2(string name, Vector2 def = default) => Get(name, TypeVector2, def);
        public (int x, int y) GetVector2Int(string name, (int x, int y) def = default) => Get(name, TypeVector2Int, def);
        public bool GetBool(string name, bool def = false) => Get(name, TypeBool, def);
        public string? GetString(string name, string? def = null) => Get(name, TypeString, def!);
        public long GetLong(string name, long def = 0) => Get(name, TypeLong, def);
        public Vector3 GetVector3(string name, Vector3 def = default) => Get(name, TypeVector3, def);
        /// <summary>
        /// Returns the stored array itself, so writing into it changes the container.
        /// </summary>
        public int[]? GetIntArray(string name, int[]? def = null) => Get(name, TypeIntArray, def!);
        public string[]? GetStringArray(string name, string[]? def = null) => Get(name, TypeStringArray, def!);
        public float[]? GetFloatArray(string name, float[]? def = null) => Get(name, TypeFloatArray, def!);
        public bool[]? GetBoolArray(string name, bool[]? def = null) => Get(name, TypeBoolArray, def!);
        public byte[]? GetByteArray(string name, byte[]? def = null) => Get(name, TypeByteArray, def!);

        /// <summary>
        /// Writes from the stream's current position. A single int entry "a" = 5 goes out as count
        /// 1, code 1, the name, then 5. If an entry throws, what was written before it stays in the
        /// stream.
        /// </summary>
        public void Serialize(Stream s)
        {
            Util.WriteInt(s, _datas.Count);
            foreach (var (name, v) in _datas)
            {
                Util.WriteInt(s, v.type);
                Util.WriteString(s, name);
                // Unboxing demands the exact type: a boxed long filed under TypeInt throws
                // InvalidCastException instead of being narrowed.
                switch (v.type)
                {
                    case TypeInt: Util.WriteInt(s, (int)v.data!); break;
                    case TypeFloat: Util.WriteFloat(s, (float)v.data!); break;
                    case TypeVector2: Util.WriteVector2(s, (Vector2)v.data!); break;
                    case TypeVector2Int: Util.WriteVector2Int(s, ((int, int))v.data!); break;
                    case TypeBool: Util.WriteBool(s, (bool)v.data!); break;
                    case TypeString: Util.WriteString(s, (string?)v.data); break;
                    case TypeLong: Util.WriteLong(s, (long)v.data!); break;
                    case TypeVector3: Util.WriteVector3(s, (Vector3)v.data!); break;
                    case TypeIntArray: Util.WriteIntArray(s, (int[]?)v.data); break;
                    case TypeStringArray: Util.WriteStringArray(s, (string[]?)v.data); break;
                    case TypeFloatArray: Util.WriteFloatArray(s, (float[]?)v.data); break;
                    case TypeBoolArray: Util.WriteBoolArray(s, (bool[]?)v.data); break;
                    case TypeByteArray: Util.WriteByteArray(s, (byte[]?)v.data); break;
                    // The setters and Deserialize only store known codes, so this is reached by
                    // entries placed or altered through Datas.
                    default:
                        throw new InvalidOperationException($"entry \"{name}\" has the unknown value type {v.type}");
                }
            }
        }

        public byte[] ToBytes()
        {
            var ms = new MemoryStream();
            Serialize(ms);
            return ms.ToArray();
        }

        /// <summary>
        /// Reads one container. Throws <see cref="InvalidDataException"/> or <see cref="EndOfStreamException"/>
        /// on a negative or impossible count, an unknown type code or data that ends early; counts are checked
        /// against what is left of a seekable stream before anything is allocated for them.
        /// </summary>
        public static SerializedData Deserialize(Stream s)
        {
            var d = new SerializedData();
            int count = Util.ReadInt(s);
            // Without this check a negative count would pass the size test below, skip the loop
            // and come back as an empty container. A count of zero is valid and gives just that.
            if (count < 0) throw new InvalidDataException($"negative entry count {count}");
            // The cast to long matters, since count * 9 overflows an int above 238,609,294. With
            // 20 bytes left, a count of 2 needs at least 18 and passes, while 3 needs 27 and is
            // refused. A stream that cannot seek skips the test and relies on the reads themselves
            // to fail.
            if (s.CanSeek && (long)count * MinEntryBytes > s.Length - s.Position)
                throw new InvalidDataException($"entry count {count} does not fit in the {s.Length - s.Position} bytes left");
            for (int i = 0; i < count; i++)
            {
                // The code and name come before the value because the code picks the reader and
                // the name goes into the error message.
                int type = Util.ReadInt(s);
                var name = Util.ReadString(s);
                // The arms have no common type, so each result is converted to object on its own
                // and keeps its exact type, which the casts in Get and Serialize depend on.
                object data = type switch
                {
                    TypeInt => Util.ReadInt(s),
                    TypeFloat => Util.ReadFloat(s),
                    TypeVector2 => Util.ReadVector2(s),
                    TypeVector2Int => Util.ReadVector2Int(s),
                    TypeBool => Util.ReadBool(s),
                    TypeString => Util.ReadString(s),
                    TypeLong => Util.ReadLong(s),
                    TypeVector3 => Util.ReadVector3(s),
                    TypeIntArray => Util.ReadIntArray(s),
                    TypeStringArray => Util.ReadStringArray(s),
                    TypeFloatArray => Util.ReadFloatArray(s),
                    TypeBoolArray => Util.ReadBoolArray(s),
                    TypeByteArray => Util.ReadByteArray(s),
                    _ => throw new InvalidDataException($"entry {i + 1} of {count} (\"{name}\") has the unknown value type {type}"),
                };
                // A name that occurs twice keeps its first position and takes the last value, so
                // Count can end up lower than the count read.
                d.Set(name, type, data);
            }
            return d;
        }

        /// <summary>
        /// Reads the array in place through a read-only stream. That stream is seekable, so the
        /// entry count is checked against the array's length. Bytes after the last entry are not
        /// looked at.
        /// </summary>
        public static SerializedData FromBytes(byte[] bytes) => Deserialize(new MemoryStream(bytes, false));

        public override string ToString()
        {
            var sb = new System.Text.StringBuilder("{");
            foreach (var (name, v) in _datas)
            {
                // The builder starts with "{", so a length above 1 means an entry has already been
                // added.
                if (sb.Length > 1) sb.Append(", ");
                // Arrays show only their length, giving for example {hp=5, tags=[3]}.
                sb.Append(name).Append('=').Append(v.data is Array a ? $"[{a.Length}]" : v.data);
            }
            return sb.Append('}').ToString();
        }
    }
}
