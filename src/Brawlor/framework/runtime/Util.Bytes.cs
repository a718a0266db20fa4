/*
 * Converts numbers, bools, strings, vectors and arrays to and from little-endian binary, in two
 * separate families. Methods ending in U read from a byte array through a caller-owned index and
 * write by appending to a list; the others work at a stream's current position. Strings and arrays
 * are a 32-bit count followed by their contents. No type tags are written, so values must be read
 * in the order and with the types they were written. The families differ in strictness: the array
 * readers refuse NaN and infinities, the stream readers accept them. No state is kept between
 * calls.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

// Only the standard library here: the table tool compiles this file too, so the exporter writes
// exactly what the game reads.
namespace ExtensionX
{
    public static partial class Util
    {
        // ---- byte-array family (design tables) ----

        /// <summary>Throws when fewer than <paramref name="size"/> bytes are left at <paramref name="index"/>.</summary>
        private static void Need(byte[] data, int index, long size)
        {
            if (data == null) throw new ArgumentNullException(nameof(data));
            // The index is checked first, so the subtraction cannot go negative, and subtracting
            // in long avoids the overflow that index + size could hit. An index equal to the
            // length passes only for a size of 0. With 10 bytes, index 8 and size 4, only 2 are
            // left, so this throws.
            if (index < 0 || index > data.Length || size > data.Length - (long)index)
                throw new InvalidDataException(
                    $"needs {size} byte(s) at position {index}, but the data is {data.Length} bytes long");
        }

        /// <summary>Reads an element count and checks that the elements can fit in what is left.</summary>
        private static int ReadCountU(byte[] data, ref int index, int minElementSize)
        {
            // Remembered so that a refused count puts the cursor back on the count itself. On
            // success the index is left on the first element.
            int at = index;
            int count = ReadIntU(data, ref index);
            if (count < 0)
            {
                index = at;
                throw new InvalidDataException($"negative count {count} at position {at}");
            }
            // Callers allocate right after this returns, so a corrupt count has to be stopped
            // here. The product is taken in long because a large int count times 8 would overflow.
            // With a count of 1000, a minimum of 4 and 100 bytes left, 4000 > 100 throws.
            if ((long)count * minElementSize > data.Length - (long)index)
            {
                index = at;
                throw new InvalidDataException(
                    $"count {count} at position {at} needs more bytes than the {data.Length - (long)index} left");
            }
            return count;
        }

        /// <summary>
        /// The index moves only after the bounds check and the read succeed, so a failed call
        /// leaves it where it was.
        /// </summary>
        public static int ReadIntU(byte[] data, ref int index)
        {
            Need(data, index, 4);
            int v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(index, 4));
            index += 4;
            return v;
        }

        public static long ReadLongU(byte[] data, ref int index)
        {
            Need(data, index, 8);
            long v = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(index, 8));
            index += 8;
            return v;
        }

        /// <summary>A table float; NaN and infinities are refused as the table sources refuse them.</summary>
        public static float ReadFloatU(byte[] data, ref int index)
        {
            Need(data, index, 4);
            float v = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(index, 4));
            // Checked before the index advances, so the message gives the first byte of the bad
            // value and the cursor still points at it.
            if (!float.IsFinite(v)) throw new InvalidDataException($"the float at byte {index} is {v}, not a finite number");
            index += 4;
            return v;
        }

        public static double ReadDoubleU(byte[] data, ref int index)
        {
            Need(data, index, 8);
            double v = BinaryPrimitives.ReadDoubleLittleEndian(data.AsSpan(index, 8));
            if (!double.IsFinite(v)) throw new InvalidDataException($"the number at byte {index} is {v}, not a finite number");
            index += 8;
            return v;
        }

        public static bool ReadBoolU(byte[] data, ref int index)
        {
            Need(data, index, 1);
            return data[index++] != 0;
        }

        public static string ReadStringU(byte[] data, ref int index)
        {
            // The count is the length in UTF-8 bytes, not characters, hence a minimum element size
            // of 1: "é" is stored with length 2.
            int len = ReadCountU(data, ref index, 1);
            if (len == 0) return "";
            // Invalid sequences become U+FFFD instead of failing the whole table.
            string s = Encoding.UTF8.GetString(data, index, len);
            // Advances by the stored byte length; s.Length counts UTF-16 units and would misplace
            // the cursor after any non-ASCII text.
            index += len;
            return s;
        }

        public static int[] ReadIntArrayU(byte[] data, ref int index)
        {
            // The size passed must match what the element reader consumes. As each int takes
            // exactly 4 bytes, a count that passes here guarantees that the loop cannot run out of
            // data.
            int n = ReadCountU(data, ref index, 4);
            var a = new int[n];
            for (int i = 0; i < n; i++) a[i] = ReadIntU(data, ref index);
            return a;
        }

        public static long[] ReadLongArrayU(byte[] data, ref int index)
        {
            int n = ReadCountU(data, ref index, 8);
            var a = new long[n];
            for (int i = 0; i < n; i++) a[i] = ReadLongU(data, ref index);
            return a;
        }

        public static float[] ReadFloatArrayU(byte[] data, ref int index)
        {
            int n = ReadCountU(data, ref index, 4);
            var a = new float[n];
            // The count check guarantees the bytes but not the values: a non-finite element still
            // throws here, with the index left on that element rather than back at the count.
            for (int i = 0; i < n; i++) a[i] = ReadFloatU(data, ref index);
            return a;
        }

        public static double[] ReadDoubleArrayU(byte[] data, ref int index)
        {
            int n = ReadCountU(data, ref index, 8);
            var a = new double[n];
            for (int i = 0; i < n; i++) a[i] = ReadDoubleU(data, ref index);
            return a;
        }

        public static bool[] ReadBoolArrayU(byte[] data, ref int index)
        {
            int n = ReadCountU(data, ref index, 1);
            var a = new bool[n];
            for (int i = 0; i < n; i++) a[i] = ReadBoolU(data, ref index);
            return a;
        }

        public static string[] ReadStringArrayU(byte[] data, ref int index)
        {
            // 4 is only the least a string can take, its length prefix when empty. A count of 3
            // with 12 bytes left passes, but if the first string holds 5 bytes, it uses 9 in all
            // and the second fails in ReadIntU with 3 left.
            int n = ReadCountU(data, ref index, 4);
            var a = new string[n];
            for (int i = 0; i < n; i++) a[i] = ReadStringU(data, ref index);
            return a;
        }

        public static Vector2 ReadVector2U(byte[] data, ref int index)
        {
            // Asking for both floats up front makes a truncated vector fail before the index
            // moves. A non-finite Y still throws after X has been consumed.
            Need(data, index, 8);
            float x = ReadFloatU(data, ref index);
            float y = ReadFloatU(data, ref index);
            return new Vector2(x, y);
        }

        public static Vector3 ReadVector3U(byte[] data, ref int index)
        {
            Need(data, index, 12);
            float x = ReadFloatU(data, ref index);
            float y = ReadFloatU(data, ref index);
            float z = ReadFloatU(data, ref index);
            return new Vector3(x, y, z);
        }

        /// <summary>
        /// Appends four bytes, lowest first: 258 becomes 2, 1, 0, 0. Counts and string lengths in
        /// this family go through here too, so a change of layout must be matched in ReadIntU.
        /// </summary>
        public static void WriteIntU(List<byte> data, int value)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, value);
            for (int i = 0; i < 4; i++) data.Add(b[i]);
        }

        public static void WriteLongU(List<byte> data, long value)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(b, value);
            for (int i = 0; i < 8; i++) data.Add(b[i]);
        }

        /// <summary>
        /// Appends the value as it is, with no check; ReadFloatU throws on a NaN or infinity, so
        /// only finite values make the round trip.
        /// </summary>
        public static void WriteFloatU(List<byte> data, float value)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, value);
            for (int i = 0; i < 4; i++) data.Add(b[i]);
        }

        public static void WriteDoubleU(List<byte> data, double value)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteDoubleLittleEndian(b, value);
            for (int i = 0; i < 8; i++) data.Add(b[i]);
        }

        public static void WriteBoolU(List<byte> data, bool value) => data.Add(value ? (byte)1 : (byte)0);

        public static void WriteStringU(List<byte> data, string? value)
        {
            // Null and empty are both written as length 0 and both come back as "", so the
            // difference is lost.
            if (string.IsNullOrEmpty(value))
            {
                WriteIntU(data, 0);
                return;
            }
            var bytes = Encoding.UTF8.GetBytes(value);
            // The prefix is taken from the encoded bytes, because ReadStringU uses it as a byte
            // count.
            WriteIntU(data, bytes.Length);
            data.AddRange(bytes);
        }

        public static void WriteIntArrayU(List<byte> data, int[]? values)
        {
            // A null array is written as count 0 and is read back as an empty array, not null.
            WriteIntU(data, values?.Length ?? 0);
            if (values != null) foreach (var v in values) WriteIntU(data, v);
        }

        public static void WriteLongArrayU(List<byte> data, long[]? values)
        {
            WriteIntU(data, values?.Length ?? 0);
            if (values != null) foreach (var v in values) WriteLongU(data, v);
        }

        public static void WriteFloatArrayU(List<byte> data, float[]? values)
        {
            WriteIntU(data, values?.Length ?? 0);
            if (values != null) foreach (var v in values) WriteFloatU(data, v);
        }

        public static void WriteDoubleArrayU(List<byte> data, double[]? values)
        {
            WriteIntU(data, values?.Length ?? 0);
            if (values != null) foreach (var v in values) WriteDoubleU(data, v);
        }

        public static void WriteBoolArrayU(List<byte> data, bool[]? values)
        {
            WriteIntU(data, values?.Length ?? 0);
            if (values != null) foreach (var v in values) WriteBoolU(data, v);
        }

        public static void WriteStringArrayU(List<byte> data, string[]? values)
        {
            WriteIntU(data, values?.Length ?? 0);
            // Null elements are written as empty strings, so the count still matches the number of
            // entries that follow.
            if (values != null) foreach (var v in values) WriteStringU(data, v);
        }

        public static void WriteVector2U(List<byte> data, Vector2 value)
        {
            WriteFloatU(data, value.X);
            WriteFloatU(data, value.Y);
        }

        public static void WriteVector3U(List<byte> data, Vector3 value)
        {
            WriteFloatU(data, value.X);
            WriteFloatU(data, value.Y);
            WriteFloatU(data, value.Z);
        }

        // ---- stream family (debug console key/value container) ----

        private static void ReadExactly(Stream s, Span<byte> into)
        {
            // Stream.Read may return fewer bytes than asked for, so the loop continues until the
            // span is full: 8 bytes may arrive as 5 and then 3. A read of 0 means the end of the
            // stream. Bytes taken before a failure stay consumed; unlike the byte-array readers,
            // nothing here rewinds. An empty span returns without touching the stream.
            int got = 0;
            while (got < into.Length)
            {
                int n = s.Read(into[got..]);
                if (n <= 0) throw new EndOfStreamException($"the stream ended {into.Length - got} byte(s) early");
                got += n;
            }
        }

        /// <summary>A count read from a stream; negative counts are garbage, not empty.</summary>
        private static int ReadCount(Stream s)
        {
            int n = ReadInt(s);
            if (n < 0) throw new InvalidDataException($"negative count {n} in the stream");
            // The elements read after a count take at least one byte each, so a count above the
            // remaining bytes cannot be valid. This is a lower bound only: 10 ints with 12 bytes
            // left pass here and fail later in ReadExactly. A stream that cannot seek skips the
            // test, and truncation then shows up only as EndOfStreamException.
            if (s.CanSeek && n > s.Length - s.Position)
                throw new InvalidDataException($"count {n} is more than the {s.Length - s.Position} bytes left in the stream");
            return n;
        }

        public static int ReadInt(Stream s)
        {
            Span<byte> b = stackalloc byte[4];
            ReadExactly(s, b);
            return BinaryPrimitives.ReadInt32LittleEndian(b);
        }

        public static long ReadLong(Stream s)
        {
            Span<byte> b = stackalloc byte[8];
            ReadExactly(s, b);
            return BinaryPrimitives.ReadInt64LittleEndian(b);
        }

        /// <summary>
        /// No finiteness check here, unlike ReadFloatU: NaN and infinities are returned as stored.
        /// </summary>
        public static float ReadFloat(Stream s)
        {
            Span<byte> b = stackalloc byte[4];
            ReadExactly(s, b);
            return BinaryPrimitives.ReadSingleLittleEndian(b);
        }

        public static double ReadDouble(Stream s)
        {
            Span<byte> b = stackalloc byte[8];
            ReadExactly(s, b);
            return BinaryPrimitives.ReadDoubleLittleEndian(b);
        }

        /// <summary>Only the byte 1 is true here (the byte-array family takes any non-zero byte).</summary>
        public static bool ReadBool(Stream s)
        {
            Span<byte> b = stackalloc byte[1];
            ReadExactly(s, b);
            return b[0] == 1;
        }

        public static string ReadString(Stream s)
        {
            int len = ReadCount(s);
            if (len == 0) return "";
            var bytes = new byte[len];
            ReadExactly(s, bytes);
            return Encoding.UTF8.GetString(bytes);
        }

        /// <summary>
        /// C# evaluates arguments left to right, so X is read before Y, matching the order in
        /// WriteVector2.
        /// </summary>
        public static Vector2 ReadVector2(Stream s) => new(ReadFloat(s), ReadFloat(s));

        public static Vector3 ReadVector3(Stream s) => new(ReadFloat(s), ReadFloat(s), ReadFloat(s));

        public static (int x, int y) ReadVector2Int(Stream s) => (ReadInt(s), ReadInt(s));

        public static int[] ReadIntArray(Stream s)
        {
            var a = new int[ReadCount(s)];
            for (int i = 0; i < a.Length; i++) a[i] = ReadInt(s);
            return a;
        }

        public static long[] ReadLongArray(Stream s)
        {
            var a = new long[ReadCount(s)];
            for (int i = 0; i < a.Length; i++) a[i] = ReadLong(s);
            return a;
        }

        public static float[] ReadFloatArray(Stream s)
        {
            var a = new float[ReadCount(s)];
            for (int i = 0; i < a.Length; i++) a[i] = ReadFloat(s);
            return a;
        }

        public static double[] ReadDoubleArray(Stream s)
        {
            var a = new double[ReadCount(s)];
            for (int i = 0; i < a.Length; i++) a[i] = ReadDouble(s);
            return a;
        }

        public static bool[] ReadBoolArray(Stream s)
        {
            var a = new bool[ReadCount(s)];
            for (int i = 0; i < a.Length; i++) a[i] = ReadBool(s);
            return a;
        }

        public static string[] ReadStringArray(Stream s)
        {
            var a = new string[ReadCount(s)];
            for (int i = 0; i < a.Length; i++) a[i] = ReadString(s);
            return a;
        }

        public static byte[] ReadByteArray(Stream s)
        {
            // Bytes need no conversion, so the contents are filled in one call instead of element
            // by element.
            var a = new byte[ReadCount(s)];
            ReadExactly(s, a);
            return a;
        }

        /// <summary>An enumeration travels as its name.</summary>
        public static T ReadEnum<T>(Stream s) where T : struct, Enum
        {
            var name = ReadString(s);
            // Matching is case-sensitive, and an empty or unknown name throws. Enum.TryParse also
            // accepts numeric text, which is what ToString gives for a value without a name, so
            // such values survive the round trip. Renaming a member makes data written under the
            // old name unreadable, while renumbering does not.
            return Enum.TryParse<T>(name, false, out var v)
                ? v
                : throw new InvalidDataException($"'{name}' is not a value of {typeof(T).Name}");
        }

        public static void WriteInt(Stream s, int value)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, value);
            s.Write(b);
        }

        public static void WriteLong(Stream s, long value)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(b, value);
            s.Write(b);
        }

        public static void WriteFloat(Stream s, float value)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, value);
            s.Write(b);
        }

        public static void WriteDouble(Stream s, double value)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteDoubleLittleEndian(b, value);
            s.Write(b);
        }

        /// <summary>
        /// True must be written as exactly 1, the one value ReadBool accepts as true.
        /// </summary>
        public static void WriteBool(Stream s, bool value) => s.WriteByte(value ? (byte)1 : (byte)0);

        /// <summary>
        /// Console texts may carry a literal "\n" for a line break and "%1" for a comma (the console's own
        /// separator); both are turned into the real characters here. The reader leaves text as it is.
        /// </summary>
        public static void WriteString(Stream s, string? value)
        {
            if (string.IsNullOrEmpty(value))
            {
                WriteInt(s, 0);
                return;
            }
            // Replacement comes before encoding so that the length prefix matches the bytes really
            // sent: the 7 characters a\nb%1c become 5, with a real line break and a comma. Every
            // occurrence is replaced, so "%10" turns into ",0". WriteStringU does no such
            // replacement.
            var text = value.Replace("\\n", "\n").Replace("%1", ",");
            var bytes = Encoding.UTF8.GetBytes(text);
            WriteInt(s, bytes.Length);
            s.Write(bytes);
        }

        public static void WriteVector2(Stream s, Vector2 v)
        {
            WriteFloat(s, v.X);
            WriteFloat(s, v.Y);
        }

        public static void WriteVector3(Stream s, Vector3 v)
        {
            WriteFloat(s, v.X);
            WriteFloat(s, v.Y);
            WriteFloat(s, v.Z);
        }

        public static void WriteVector2Int(Stream s, (int x, int y) v)
        {
            WriteInt(s, v.x);
            WriteInt(s, v.y);
        }

        public static void WriteIntArray(Stream s, int[]? values)
        {
            WriteInt(s, values?.Length ?? 0);
            if (values != null) foreach (var v in values) WriteInt(s, v);
        }

        public static void WriteLongArray(Stream s, long[]? values)
        {
            WriteInt(s, values?.Length ?? 0);
            if (values != null) foreach (var v in values) WriteLong(s, v);
        }

        public static void WriteFloatArray(Stream s, float[]? values)
        {
            WriteInt(s, values?.Length ?? 0);
            if (values != null) foreach (var v in values) WriteFloat(s, v);
        }

        public static void WriteDoubleArray(Stream s, double[]? values)
        {
            WriteInt(s, values?.Length ?? 0);
            if (values != null) foreach (var v in values) WriteDouble(s, v);
        }

        public static void WriteBoolArray(Stream s, bool[]? values)
        {
            WriteInt(s, values?.Length ?? 0);
            if (values != null) foreach (var v in values) WriteBool(s, v);
        }

        public static void WriteStringArray(Stream s, string[]? values)
        {
            WriteInt(s, values?.Length ?? 0);
            // Elements go through WriteString, so the line break and comma replacements apply to
            // each of them, and null becomes "".
            if (values != null) foreach (var v in values) WriteString(s, v);
        }

        public static void WriteByteArray(Stream s, byte[]? values)
        {
            WriteInt(s, values?.Length ?? 0);
            // Written in one block after the count, the layout ReadByteArray expects; null leaves
            // just the count 0.
            if (values != null) s.Write(values);
        }

        /// <summary>
        /// Member names cannot contain a backslash or a percent sign, so the replacements in
        /// WriteString leave them unchanged.
        /// </summary>
        public static void WriteEnum<T>(Stream s, T value) where T : struct, Enum => WriteString(s, value.ToString());
    }
}
