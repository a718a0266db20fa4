
/*
 * Tests the binary readers and writers of Util, which come in two families: methods ending in U
 * work on byte arrays with a position passed by ref, the others on a stream. Exact bytes are
 * checked first, because a writer and reader that share a mistake would still agree in a round
 * trip. Round trips then cover each kind of value and the position left behind. The remaining
 * tests feed odd or broken input and fix which exception each family raises.
 */
namespace Brawlor.Tests.Config;

// Inside the namespace, so that the framework Util wins over the global one.
using ExtensionX;

public class UtilBytesTests
{
    private static byte[] Bytes(Action<List<byte>> write)
    {
        var l = new List<byte>();
        write(l);
        return l.ToArray();
    }

    [Fact]
    public void Encodings_match_the_table_format()
    {
        int at = 0;
        // Ints take four bytes, lowest first, and the reader moves the position behind them.
        Assert.Equal(2, Util.ReadIntU(new byte[] { 0x02, 0, 0, 0 }, ref at));
        Assert.Equal(4, at);
        Assert.Equal(new byte[] { 3, 0, 0, 0, 0x61, 0x62, 0x63 }, Bytes(l => Util.WriteStringU(l, "abc")));
        // 1.0f has the bit pattern 3F800000, which is stored lowest byte first.
        Assert.Equal(new byte[] { 0, 0, 0x80, 0x3F }, Bytes(l => Util.WriteFloatU(l, 1.0f)));
        // -2 is FFFFFFFE in two's complement, so the FE byte comes first.
        Assert.Equal(new byte[] { 0xFE, 0xFF, 0xFF, 0xFF }, Bytes(l => Util.WriteIntU(l, -2)));
        // The prefix counts elements, not bytes: 2, followed by two ints of four bytes each.
        Assert.Equal(new byte[] { 2, 0, 0, 0, 7, 0, 0, 0, 9, 0, 0, 0 }, Bytes(l => Util.WriteIntArrayU(l, new[] { 7, 9 })));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Bytes(l => Util.WriteStringU(l, "")));
        Assert.Equal(new byte[] { 1, 0 }, Bytes(l => { Util.WriteBoolU(l, true); Util.WriteBoolU(l, false); }));
    }

    public static IEnumerable<object[]> RoundTrips()
    {
        // The reader gets its position by value and returns it moved on. Tuple items are evaluated
        // left to right, so the i in second place already holds what the ref call left there;
        // swapping the two would return the start position.
        object[] Case(string name, Action<List<byte>> w, Func<byte[], int, (object, int)> r, object expected)
            => new object[] { name, w, r, expected };
        yield return Case("int", l => Util.WriteIntU(l, int.MinValue), (d, i) => (Util.ReadIntU(d, ref i), i), int.MinValue);
        // Needs more than 32 bits, so losing the upper half would change the value.
        yield return Case("long", l => Util.WriteLongU(l, -1234567890123L), (d, i) => (Util.ReadLongU(d, ref i), i), -1234567890123L);
        yield return Case("float", l => Util.WriteFloatU(l, -0.015f), (d, i) => (Util.ReadFloatU(d, ref i), i), -0.015f);
        yield return Case("double", l => Util.WriteDoubleU(l, Math.PI), (d, i) => (Util.ReadDoubleU(d, ref i), i), Math.PI);
        yield return Case("bool", l => Util.WriteBoolU(l, true), (d, i) => (Util.ReadBoolU(d, ref i), i), true);
        // These characters take more bytes than chars in UTF-8, so a prefix that counted chars
        // would make the reader stop too early.
        yield return Case("string", l => Util.WriteStringU(l, "击杀 Ünï ✓ مرحبا"), (d, i) => (Util.ReadStringU(d, ref i), i), "击杀 Ünï ✓ مرحبا");
        yield return Case("ints", l => Util.WriteIntArrayU(l, new[] { 1, -5, 9 }), (d, i) => (Util.ReadIntArrayU(d, ref i), i), new[] { 1, -5, 9 });
        yield return Case("longs", l => Util.WriteLongArrayU(l, new[] { 1L << 40 }), (d, i) => (Util.ReadLongArrayU(d, ref i), i), new[] { 1L << 40 });
        yield return Case("floats", l => Util.WriteFloatArrayU(l, new[] { 2.5f, 4f }), (d, i) => (Util.ReadFloatArrayU(d, ref i), i), new[] { 2.5f, 4f });
        yield return Case("doubles", l => Util.WriteDoubleArrayU(l, new[] { 0.1 }), (d, i) => (Util.ReadDoubleArrayU(d, ref i), i), new[] { 0.1 });
        yield return Case("bools", l => Util.WriteBoolArrayU(l, new[] { true, false }), (d, i) => (Util.ReadBoolArrayU(d, ref i), i), new[] { true, false });
        // The empty element must keep its place, and the comma must not split an element in two.
        yield return Case("strings", l => Util.WriteStringArrayU(l, new[] { "", "a,b", "ç" }), (d, i) => (Util.ReadStringArrayU(d, ref i), i), new[] { "", "a,b", "ç" });
        yield return Case("empty ints", l => Util.WriteIntArrayU(l, Array.Empty<int>()), (d, i) => (Util.ReadIntArrayU(d, ref i), i), Array.Empty<int>());
        yield return Case("vector2", l => Util.WriteVector2U(l, new Vector2(1, -2)), (d, i) => (Util.ReadVector2U(d, ref i), i), new Vector2(1, -2));
        yield return Case("vector3", l => Util.WriteVector3U(l, new Vector3(1, 2, 3)), (d, i) => (Util.ReadVector3U(d, ref i), i), new Vector3(1, 2, 3));
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Every_writer_is_read_back_by_its_reader_and_the_position_ends_behind_it(
        string kind, Action<List<byte>> write, Func<byte[], int, (object, int)> read, object expected)
    {
        // A leading byte and a trailing byte make sure the reader starts and stops exactly at its value.
        var l = new List<byte> { 0xAA };
        write(l);
        // Taken before the trailing byte is added. For an int the value fills places 1 to 4, so
        // the reader must end at 5, on the 0xBB.
        int end = l.Count;
        l.Add(0xBB);
        var (value, at) = read(l.ToArray(), 1);
        Assert.Equal(expected, value);
        Assert.True(at == end, $"{kind}: position {at}, expected {end}");
    }

    [Fact]
    public void Any_non_zero_byte_is_true_and_bad_utf8_is_replaced()
    {
        int at = 0;
        Assert.True(Util.ReadBoolU(new byte[] { 7 }, ref at));
        // Back to the start, since the bool read above moved the position to 1.
        at = 0;
        var s = Util.ReadStringU(new byte[] { 3, 0, 0, 0, 0x61, 0xFF, 0x62 }, ref at);
        Assert.Equal("a\uFFFDb", s);
        // The position follows the byte count, 4 + 3 = 7, and not the length of the decoded text,
        // where one bad byte became a character of three bytes in UTF-8.
        Assert.Equal(7, at);
    }

    /// <summary>
    /// The counts also aim at overflow. 0x40000000 floats of 4 bytes make 2^32, which wraps to 0 in
    /// 32-bit arithmetic, and 0x7FFFFFFF plus a position of 4 turns negative, so a length check
    /// done in plain ints would let both through.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0, 0 }, "int")]
    [InlineData(new byte[] { 5, 0, 0, 0, 0x61, 0x62 }, "string")]              // says 5 bytes, has 2
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F }, "string")]               // huge count, nothing follows
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, "ints")]                 // negative count
    [InlineData(new byte[] { 0x00, 0x00, 0x00, 0x40, 1, 0, 0, 0 }, "floats")]   // 1 billion floats announced
    public void Reading_past_the_end_fails_with_a_clear_error_instead_of_garbage(byte[] data, string kind)
    {
        int at = 0;
        // The exact type is required, so a bare index or allocation error from the runtime would
        // fail the test.
        var ex = Assert.Throws<InvalidDataException>(() =>
        {
            switch (kind)
            {
                case "int": Util.ReadIntU(data, ref at); break;
                case "string": Util.ReadStringU(data, ref at); break;
                case "ints": Util.ReadIntArrayU(data, ref at); break;
                case "floats": Util.ReadFloatArrayU(data, ref at); break;
            }
        });
        Assert.Contains("position", ex.Message);
    }

    [Fact]
    public void Stream_family_differs_where_the_console_needs_it()
    {
        var ms = new MemoryStream();
        // The two characters \n come back as a line break and %1 as a comma, so the text read
        // differs from the text written.
        Util.WriteString(ms, "a\\nb%1c");
        // A null string is accepted and comes back as an empty one.
        Util.WriteString(ms, null);
        Util.WriteBool(ms, true);
        ms.WriteByte(2);                       // not 1: false for the stream reader
        Util.WriteVector2Int(ms, (3, -4));
        Util.WriteByteArray(ms, new byte[] { 9, 8 });
        Util.WriteEnum(ms, DayOfWeek.Friday);
        Util.WriteLong(ms, long.MaxValue);
        Util.WriteStringArray(ms, new[] { "x", "" });
        // Stream values carry no type marks, so the reads below must follow the order of the
        // writes above.
        ms.Position = 0;
        Assert.Equal("a\nb,c", Util.ReadString(ms));
        Assert.Equal("", Util.ReadString(ms));
        Assert.True(Util.ReadBool(ms));
        Assert.False(Util.ReadBool(ms));
        Assert.Equal((3, -4), Util.ReadVector2Int(ms));
        Assert.Equal(new byte[] { 9, 8 }, Util.ReadByteArray(ms));
        Assert.Equal(DayOfWeek.Friday, Util.ReadEnum<DayOfWeek>(ms));
        Assert.Equal(long.MaxValue, Util.ReadLong(ms));
        Assert.Equal(new[] { "x", "" }, Util.ReadStringArray(ms));
        // With everything read, the stream is at its end, and asking for one more int raises
        // instead of returning 0.
        Assert.Throws<EndOfStreamException>(() => Util.ReadInt(ms));
    }

    [Fact]
    public void Stream_reader_rejects_a_count_larger_than_the_stream()
    {
        // The count is 0x0FFFFFFF, or 268,435,455, with 2 bytes left. It is positive, so a check
        // for negative counts alone would not stop it.
        var ms = new MemoryStream(new byte[] { 0xFF, 0xFF, 0xFF, 0x0F, 1, 2 });
        Assert.Throws<InvalidDataException>(() => Util.ReadByteArray(ms));
    }
}
