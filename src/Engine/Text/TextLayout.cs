using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using SkiaSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Brawlor.Engine;

/// <summary>
/// Shapes and lays out a text: fonts per script, bidirectional ordering (right-to-left runs and
/// embedded numbers), HarfBuzz shaping with context (Arabic joins across font runs), greedy line
/// breaking at spaces and between CJK characters, splitting inside a word only when nothing else
/// fits. The result is in pixels with the block's top-left at (0, 0).
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Runs lie line by line, and inside a line from left to right, so a line is a contiguous range
    /// of this list.
    /// </summary>
    public readonly List<GlyphRun> Runs = new();
    public float Width, Height, LineHeight, Ascent;
    public int LineCount;
    /// <summary>
    /// Set when a line no longer fitted maxHeight; the text from there on has no runs.
    /// </summary>
    public bool Truncated;
    /// <summary>Width of the widest line before wrapping would apply (for preferred sizes).</summary>
    public float SizePx;

    private struct Item { public int Start, Length, Face, Level; }

    /// <summary>
    /// One buffer per thread, made on first use and overwritten by each Shape call.
    /// </summary>
    [ThreadStatic] private static HbBuffer? _buffer;

    private readonly record struct Key(string Text, float SizePx, FontStyle Style, float AlignX, bool Wrap, float MaxWidth, float MaxHeight, float LineSpacing, HanVariant Han);

    /// <summary>Layouts kept for reuse: labels show the same texts again and again (a panel opened twice, best fit trying sizes, a counter going round).</summary>
    public const int CacheSize = 512;
    [ThreadStatic] private static Dictionary<Key, LinkedListNode<(Key key, TextLayout layout)>>? _cache;
    [ThreadStatic] private static LinkedList<(Key key, TextLayout layout)>? _recent;

    /// <summary>
    /// The layout of a text, shaped once and then served from a cache of the <see cref="CacheSize"/> most
    /// recently used ones; a layout is never changed after it is made, so it can be shared.
    /// </summary>
    public static TextLayout Build(string text, float sizePx, FontStyle style, float alignX, bool wrap, float maxWidth, float maxHeight, float lineSpacing, HanVariant han = HanVariant.Auto)
    {
        text ??= "";
        // Without wrapping or a height limit the width and height play no part.
        var key = new Key(text, sizePx, style, alignX, wrap, wrap ? maxWidth : 0f, maxHeight, lineSpacing, han);
        var cache = _cache ??= new Dictionary<Key, LinkedListNode<(Key, TextLayout)>>(CacheSize);
        var recent = _recent ??= new LinkedList<(Key, TextLayout)>();
        if (cache.TryGetValue(key, out var node))
        {
            recent.Remove(node);
            recent.AddFirst(node);
            return node.Value.layout;
        }
        var L = Make(text, sizePx, style, alignX, wrap, maxWidth, maxHeight, lineSpacing, han);
        if (cache.Count >= CacheSize)
        {
            var last = recent.Last!;
            recent.RemoveLast();
            cache.Remove(last.Value.key);
            last.Value = (key, L);
            recent.AddFirst(last);
            cache[key] = last;
        }
        else cache[key] = recent.AddFirst((key, L));
        return L;
    }

    /// <summary>Layouts in the cache of this thread (tests).</summary>
    internal static int CachedCount => _cache?.Count ?? 0;

    private static TextLayout Make(string text, float sizePx, FontStyle style, float alignX, bool wrap, float maxWidth, float maxHeight, float lineSpacing, HanVariant han)
    {
        var L = new TextLayout { SizePx = sizePx };
        int primary = FontLibrary.Primary(style);
        using (var f = new SKFont(FontLibrary.Face(primary).Typeface, sizePx))
        {
            var m = f.Metrics;
            L.Ascent = -m.Ascent;
            L.LineHeight = (m.Descent - m.Ascent + m.Leading) * (lineSpacing <= 0 ? 1f : lineSpacing);
        }
        if (string.IsNullOrEmpty(text)) return L;

        var hint = HanHint(text, han);
        int n = text.Length;
        var face = new int[n];
        var cls = new byte[n]; // 0 neutral, 1 L, 2 R, 3 number
        var adv = new float[n];
        int lineIndex = 0;
        var lineRuns = new List<(int first, int count, float width)>();
        float y = 0f;
        int ps = 0;
        while (ps <= n)
        {
            int pe = text.IndexOf('\n', ps);
            if (pe < 0) pe = n;
            int contentEnd = pe > ps && text[pe - 1] == '\r' ? pe - 1 : pe;
            var items = Itemize(text, ps, contentEnd, style, hint, face, cls, out bool rtl);
            Measure(text, items, adv, ps, contentEnd, sizePx);
            // Greedy line breaking in logical order.
            int lineStart = ps;
            float x = 0f;
            int lastBreak = -1;
            bool stop = false;
            for (int i = ps; i < contentEnd && !stop; i++)
            {
                float w = adv[i];
                if (wrap && w > 0 && x + w > maxWidth && i > lineStart && text[i] != ' ')
                {
                    int end = lastBreak > lineStart ? lastBreak : i;
                    stop = !EmitLine(L, text, items, lineStart, end, sizePx, ref y, maxHeight, lineRuns, ref lineIndex);
                    lineStart = end;
                    while (lineStart < contentEnd && text[lineStart] == ' ') lineStart++;
                    x = 0f;
                    for (int k = lineStart; k < i; k++) x += adv[k];
                    lastBreak = -1;
                }
                x += w;
                if (CanBreakAfter(text, i, contentEnd)) lastBreak = i + 1;
            }
            if (!stop) stop = !EmitLine(L, text, items, lineStart, contentEnd, sizePx, ref y, maxHeight, lineRuns, ref lineIndex);
            if (stop) { L.Truncated = true; break; }
            ps = pe + 1;
        }
        // Align lines inside the block.
        float widest = 0f;
        foreach (var lr in lineRuns) widest = MathF.Max(widest, lr.width);
        L.Width = widest;
        if (alignX > 0f)
            foreach (var lr in lineRuns)
            {
                float dx = (widest - lr.width) * alignX;
                if (dx == 0f) continue;
                for (int r = lr.first; r < lr.first + lr.count; r++)
                {
                    var pos = L.Runs[r].Positions;
                    for (int g = 0; g < pos.Length; g++) pos[g].X += dx;
                }
            }
        L.LineCount = lineIndex;
        L.Height = lineIndex * L.LineHeight;
        return L;
    }

    /// <summary>
    /// Picks the script passed to FontLibrary.ForChar as its hint. An explicit variant wins;
    /// otherwise the first Kana or Hangul character decides, and text with neither falls back to
    /// Han.
    /// </summary>
    private static TextScript HanHint(string text, HanVariant han)
    {
        switch (han)
        {
            case HanVariant.Simplified: return TextScript.Han;
            case HanVariant.Traditional: return TextScript.HanTraditional;
            case HanVariant.Japanese: return TextScript.Kana;
            case HanVariant.Korean: return TextScript.Hangul;
        }
        // Kana or Hangul in the string tell Japanese or Korean apart from Chinese.
        foreach (var r in text.EnumerateRunes())
        {
            var s = FontLibrary.ScriptOf(r.Value);
            if (s == TextScript.Kana) return TextScript.Kana;
            if (s == TextScript.Hangul) return TextScript.Hangul;
        }
        return TextScript.Han;
    }

    /// <summary>
    /// Joiners (U+200C, U+200D), variation selectors and combining marks keep the font and class of
    /// the character before them, so that a base and its marks are shaped in one item.
    /// </summary>
    private static bool IsMark(int cp)
    {
        if (cp == 0x200C || cp == 0x200D || (cp >= 0xFE00 && cp <= 0xFE0F)) return true;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    /// <summary>Splits a paragraph into items of one font and one embedding level.</summary>
    private static List<Item> Itemize(string text, int ps, int pe, FontStyle style, TextScript hint, int[] face, byte[] cls, out bool rtl)
    {
        int prevFace = -1;
        byte prevCls = 0;
        for (int i = ps; i < pe;)
        {
            int cp = CharExtensions.ConvertToUtf32OrReplacement(text, i, out int len);
            int f;
            byte c;
            // A mark that opens the paragraph has no predecessor and goes through the normal font
            // lookup.
            if (IsMark(cp) && prevFace >= 0) { f = prevFace; c = prevCls; }
            else
            {
                var script = FontLibrary.ScriptOf(cp);
                // Spaces and punctuation stay in the previous font when it has them, which avoids
                // needless item breaks.
                if (script == TextScript.Common && prevFace >= 0 && FontLibrary.Face(prevFace).Has(cp)) f = prevFace;
                else f = FontLibrary.ForChar(cp, style, hint);
                if (FontLibrary.IsRtl(script)) c = 2;
                else if (script != TextScript.Common) c = 1;
                else if (cp is >= '0' and <= '9' || cp is >= 0x0660 and <= 0x0669 || cp is >= 0x06F0 and <= 0x06F9) c = 3;
                else if (char.IsLetter(text, i)) c = 1;
                else c = 0;
            }
            // Both halves of a surrogate pair get the same values, because later steps index by
            // UTF-16 unit.
            for (int k = 0; k < len; k++) { face[i + k] = f; cls[i + k] = c; }
            prevFace = f;
            prevCls = c;
            i += len;
        }
        rtl = false;
        // The first strong character sets the direction; numbers do not count, so a paragraph of
        // digits or punctuation alone is left-to-right.
        for (int i = ps; i < pe; i++)
            if (cls[i] == 1 || cls[i] == 2) { rtl = cls[i] == 2; break; }
        // Neutrals between two runs of one direction take it; elsewhere the paragraph's.
        byte para = rtl ? (byte)2 : (byte)1;
        for (int i = ps; i < pe;)
        {
            if (cls[i] != 0) { i++; continue; }
            int j = i;
            while (j < pe && cls[j] == 0) j++;
            // The unit before i is already resolved, so it is never neutral here. In a
            // right-to-left paragraph, a space between a Hebrew word and a number sees 2 and 1,
            // which differ, and takes the paragraph's 2.
            byte before = i > ps ? Strong(cls[i - 1], para) : para;
            byte after = j < pe ? Strong(cls[j], para) : para;
            byte res = before == after ? before : para;
            for (int k = i; k < j; k++) cls[k] = res;
            i = j;
        }
        var items = new List<Item>();
        for (int i = ps; i < pe;)
        {
            int lvl = Level(cls[i], rtl);
            int j = i + 1;
            while (j < pe && face[j] == face[i] && Level(cls[j], rtl) == lvl) j++;
            items.Add(new Item { Start = i, Length = j - i, Face = face[i], Level = lvl });
            i = j;
        }
        return items;
    }

    // Numbers inside right-to-left text read left to right, so they count as strong left here.
    private static byte Strong(byte c, byte para) => c == 3 ? (byte)1 : c;

    /// <summary>
    /// Odd levels read right to left. Left-to-right text and numbers get level 2 inside a
    /// right-to-left paragraph and 0 otherwise.
    /// </summary>
    private static int Level(byte c, bool rtl) => rtl ? (c == 2 ? 1 : 2) : (c == 2 ? 1 : 0);

    /// <summary>
    /// Shapes one stretch while passing the whole text, so HarfBuzz sees the neighbouring
    /// characters and clusters come back as offsets into text. The returned buffer is the shared
    /// one: read its spans before calling this again.
    /// </summary>
    private static HbBuffer Shape(string text, int start, int length, int face, bool rtl)
    {
        var b = _buffer ??= new HbBuffer();
        b.ClearContents();
        b.AddUtf16(text, start, length);
        // Set after ClearContents, which resets it, and before the guess, which fills in only what
        // is still unset.
        b.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        b.GuessSegmentProperties();
        FontLibrary.Face(face).HbFont.Shape(b);
        return b;
    }

    /// <summary>
    /// Adds each glyph's advance to the first unit of its cluster. A ligature's whole width lands
    /// on its first character and the others stay 0; several glyphs of one cluster add up.
    /// </summary>
    private static void Measure(string text, List<Item> items, float[] adv, int ps, int pe, float sizePx)
    {
        Array.Clear(adv, ps, pe - ps);
        float k = sizePx / FontFace.ShapeScale;
        foreach (var it in items)
        {
            var b = Shape(text, it.Start, it.Length, it.Face, (it.Level & 1) == 1);
            var infos = b.GetGlyphInfoSpan();
            var pos = b.GetGlyphPositionSpan();
            for (int g = 0; g < infos.Length; g++)
            {
                int c = (int)infos[g].Cluster;
                if (c >= ps && c < pe) adv[c] += pos[g].XAdvance * k;
            }
        }
    }

    private static bool IsCjk(char ch)
    {
        var s = FontLibrary.ScriptOf(ch);
        return s is TextScript.Han or TextScript.Kana;
    }

    /// <summary>
    /// Tells whether a new line may start at i + 1.
    /// </summary>
    private static bool CanBreakAfter(string text, int i, int pe)
    {
        char c = text[i];
        if (c == ' ' || c == '\u3000' || c == '\t' || c == '-' || c == '\u200B') return true;
        if (i + 1 >= pe) return false;
        char next = text[i + 1];
        // A break here would cut a surrogate pair in two.
        if (char.IsHighSurrogate(c)) return false;
        // Never before closing punctuation.
        if (next is '，' or '。' or '、' or '！' or '？' or '）' or '」' or '』' or ',' or '.' or '!' or '?' or ')' or ':' or ';') return false;
        // One CJK neighbour is enough, so a line may also break between a Latin letter and a Han
        // character.
        return IsCjk(c) || IsCjk(next);
    }

    /// <summary>Shapes one line and appends its runs in visual order; false when the height is used up.</summary>
    private static bool EmitLine(TextLayout L, string text, List<Item> items, int a, int b, float sizePx, ref float y, float maxHeight, List<(int, int, float)> lineRuns, ref int lineIndex)
    {
        // The first line is emitted whatever its height. The half pixel absorbs rounding: with a
        // line height of 20, a third line still fits a maxHeight of 59.6.
        if (lineIndex > 0 && (lineIndex + 1) * L.LineHeight > maxHeight + 0.5f) return false;
        while (b > a && (text[b - 1] == ' ' || text[b - 1] == '\u3000')) b--;
        float baseline = lineIndex * L.LineHeight + L.Ascent;
        int first = L.Runs.Count;
        // Pieces of the paragraph's items that fall in this line, in logical order.
        var pieces = new List<Item>();
        foreach (var it in items)
        {
            // Clips the item to the line; an item that crosses a break yields a piece on both
            // lines.
            int s = Math.Max(a, it.Start), e = Math.Min(b, it.Start + it.Length);
            if (e > s) pieces.Add(new Item { Start = s, Length = e - s, Face = it.Face, Level = it.Level });
        }
        // Visual order: reverse every run of pieces at or above each odd level, highest first.
        int maxLevel = 0, minOdd = int.MaxValue;
        foreach (var p in pieces) { maxLevel = Math.Max(maxLevel, p.Level); if ((p.Level & 1) == 1) minOdd = Math.Min(minOdd, p.Level); }
        if (maxLevel > 0 && minOdd == int.MaxValue) minOdd = maxLevel; // only level 2 numbers: still reversed as a whole
        // In a right-to-left line, pieces A B C D with levels 1 2 2 1 become A C B D at level 2,
        // then D B C A at level 1: the line runs from the right while B and C keep their
        // left-to-right order.
        for (int lvl = maxLevel; lvl >= Math.Min(minOdd, maxLevel) && lvl > 0; lvl--)
        {
            for (int i = 0; i < pieces.Count;)
            {
                if (pieces[i].Level < lvl) { i++; continue; }
                int j = i;
                while (j < pieces.Count && pieces[j].Level >= lvl) j++;
                pieces.Reverse(i, j - i);
                i = j;
            }
        }
        float k = sizePx / FontFace.ShapeScale;
        float x = 0f;
        foreach (var p in pieces)
        {
            bool rtl = (p.Level & 1) == 1;
            var buf = Shape(text, p.Start, p.Length, p.Face, rtl);
            var infos = buf.GetGlyphInfoSpan();
            var pos = buf.GetGlyphPositionSpan();
            var run = new GlyphRun
            {
                Face = p.Face, TextStart = p.Start, TextLength = p.Length, Rtl = rtl,
                Glyphs = new ushort[infos.Length], Positions = new SKPoint[infos.Length],
            };
            for (int g = 0; g < infos.Length; g++)
            {
                // After shaping, HarfBuzz's Codepoint field holds a glyph id, not a character.
                run.Glyphs[g] = (ushort)infos[g].Codepoint;
                // HarfBuzz offsets point up while y grows downward here, hence the minus.
                run.Positions[g] = new SKPoint(x + pos[g].XOffset * k, baseline - pos[g].YOffset * k);
                x += pos[g].XAdvance * k;
            }
            L.Runs.Add(run);
        }
        // The pen position is the line's width, without the trailing spaces trimmed above.
        lineRuns.Add((first, L.Runs.Count - first, x));
        lineIndex++;
        y = lineIndex * L.LineHeight;
        return true;
    }

    /// <summary>All glyph ids in visual order (tests compare shaping results).</summary>
    public List<(string family, ushort glyph)> VisualGlyphs()
    {
        var list = new List<(string, ushort)>();
        foreach (var r in Runs)
            foreach (var g in r.Glyphs) list.Add((FontLibrary.Face(r.Face).Family, g));
        return list;
    }
}
