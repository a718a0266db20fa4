using SkiaSharp;

namespace Brawlor.Engine;

/// <summary>
/// A text label in any of the game's languages. The text is shaped and laid out for the rectangle
/// (wrapping, alignment, best fit), rasterised at the canvas's pixel scale into a texture, and
/// redrawn only when the text, its settings, its size on screen or its colour change.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Font size in canvas units (default 36).</summary>
    public int fontSize = 36;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    /// <summary>Factor on the font's line height (default 1).</summary>
    public float lineSpacing = 1f;
    /// <summary>Accepted for compatibility; tags are shown as written.</summary>
    public bool supportRichText;
    /// <summary>Regional forms of Chinese characters for this label; Auto follows <see cref="defaultHanVariant"/>.</summary>
    public HanVariant hanVariant;
    /// <summary>The forms used by labels set to Auto (the game sets it with the language); Auto: Simplified unless the text has kana or hangul.</summary>
    public static HanVariant defaultHanVariant
    {
        get => _defaultHan;
        set => _defaultHan = value;
    }
    private static HanVariant _defaultHan;

    private HanVariant Han => hanVariant != HanVariant.Auto ? hanVariant : _defaultHan;

    // Cached raster and the settings it was made with.
    private Texture2D? _texture;
    private byte[]? _pixels;
    // A second texture for texts that change often: the one written this frame is not the one the
    // GPU may still be drawing from the frame before, so an update never waits for it.
    private Texture2D? _spare;
    private byte[]? _sparePixels;
    private int _spareUsedH;
    private int _usedW, _usedH;
    private TextLayout? _layout;
    private Key _made;
    private float _padPx;
    private int _fittedSize;

    private struct Key : IEquatable<Key>
    {
        public string text;
        public int size, bestMin, bestMax;
        public bool best, wrap, truncate, shadow, outline;
        public FontStyle style;
        public HanVariant han;
        public TextAnchor align;
        public float line, scale, w, h;
        public Color color, shadowColor, outlineColor;
        public Vector2 shadowD, outlineD;

        public readonly bool Equals(Key o) =>
            ReferenceEquals(text, o.text) || text == o.text
                ? size == o.size && best == o.best && bestMin == o.bestMin && bestMax == o.bestMax && wrap == o.wrap
                  && truncate == o.truncate && style == o.style && han == o.han && align == o.align && line == o.line && scale == o.scale
                  && w == o.w && h == o.h && color == o.color && shadow == o.shadow && outline == o.outline
                  && shadowColor == o.shadowColor && outlineColor == o.outlineColor && shadowD == o.shadowD && outlineD == o.outlineD
                : false;
        public override readonly bool Equals(object? obj) => obj is Key k && Equals(k);
        public override readonly int GetHashCode() => HashCode.Combine(text, size, w, h);
    }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// Loads the text libraries and the Latin faces on a worker thread, so that the first frame that lays out
    /// or draws a text does not wait for them (the faces are shared; what the worker shapes stays with it).
    /// </summary>
    public static Task Preload() => Task.Run(() =>
    {
        try
        {
            foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold })
                TextLayout.Build("Ag 0123456789", 40f, style, 0f, false, float.PositiveInfinity, float.PositiveInfinity, 1f);
            using var bmp = new SKBitmap(new SKImageInfo(8, 8, SKColorType.Alpha8, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bmp);
            canvas.Clear(SKColors.Transparent);
        }
        catch (Exception ex) { Debug.LogWarning("Text: loading the fonts ahead failed: " + ex.Message); }
    });

    /// <summary>How many times the text was laid out and rasterised (tests check the cache).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Font size actually used after best fit (canvas units).</summary>
    public int fittedFontSize => _fittedSize > 0 ? _fittedSize : fontSize;

    /// <summary>Width of the text on one line, in canvas units (no wrapping).</summary>
    public float preferredWidth => GetPreferredSize(float.PositiveInfinity).X;

    /// <summary>Height of the text wrapped to the rectangle's width, in canvas units.</summary>
    public float preferredHeight => GetPreferredSize(horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity).Y;

    private string? _prefText;
    private float _prefWrap = float.NaN;
    private int _prefSize;
    private FontStyle _prefStyle;
    private float _prefLine;
    private HanVariant _prefHan;
    private Vector2 _prefResult;

    /// <summary>
    /// The room the text needs in canvas units at the size it is drawn at (after best fit), wrapped as it is
    /// drawn and never cut: larger than the rectangle when the text overflows or is clipped. Lays out without drawing.
    /// </summary>
    public Vector2 NeededSize()
    {
        EnsureRaster(false);
        int keep = fontSize;
        fontSize = fittedFontSize;
        var needed = GetPreferredSize(horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity);
        fontSize = keep;
        return needed;
    }

    /// <summary>Size of the laid-out text in canvas units when wrapped at <paramref name="wrapWidth"/> (infinity: one line); cached.</summary>
    public Vector2 GetPreferredSize(float wrapWidth)
    {
        if (ReferenceEquals(_prefText, _text) && _prefWrap.Equals(wrapWidth) && _prefSize == fontSize && _prefStyle == fontStyle && _prefLine == lineSpacing && _prefHan == Han)
            return _prefResult;
        var l = TextLayout.Build(_text, fontSize, fontStyle, AlignX(alignment), !float.IsInfinity(wrapWidth), wrapWidth, float.PositiveInfinity, lineSpacing, Han);
        _prefText = _text; _prefWrap = wrapWidth; _prefSize = fontSize; _prefStyle = fontStyle; _prefLine = lineSpacing; _prefHan = Han;
        _prefResult = new Vector2(l.Width, l.Height);
        return _prefResult;
    }

    /// <summary>Pixels per canvas unit at this text's place (its world scale).</summary>
    /// <summary>
    /// Pixels per unit the text is rasterised at: its canvas's scale, so that scale animations of a
    /// panel stretch the cached picture instead of redrawing it every frame (as fonts do in most
    /// engines); outside a laid-out canvas, the world scale.
    /// </summary>
    private float PixelScale()
    {
        if (canvasScale > 0f) return canvasScale;
        return WorldScale();
    }

    private float WorldScale()
    {
        var m = transform.localToWorldMatrix;
        float s = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        return s > 1e-4f ? s : 1f;
    }

    private static float AlignX(TextAnchor a) => (int)a % 3 * 0.5f;
    private static float AlignY(TextAnchor a) => (int)a / 3 * 0.5f; // 0 top, 0.5 middle, 1 bottom

    private Key CurrentKey(float scale, Rect r)
    {
        var k = new Key
        {
            text = _text, size = fontSize, best = resizeTextForBestFit, bestMin = resizeTextMinSize, bestMax = resizeTextMaxSize,
            wrap = horizontalOverflow == HorizontalWrapMode.Wrap, truncate = verticalOverflow == VerticalWrapMode.Truncate,
            style = fontStyle, han = Han, align = alignment, line = lineSpacing, scale = scale, w = r.width, h = r.height, color = color,
        };
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Outline o) { k.outline = true; k.outlineColor = o.effectColor; k.outlineD = o.effectDistance; }
            else if (comps[i] is Shadow sh) { k.shadow = true; k.shadowColor = sh.effectColor; k.shadowD = sh.effectDistance; }
        }
        // Plain text is baked white and tinted when drawn, so colour changes and fades cost nothing;
        // with effects the colours are baked, only the alpha is applied when drawn.
        k.color = k.outline || k.shadow ? new Color(k.color.r, k.color.g, k.color.b, 1f) : Color.white;
        // Only the sizes that matter to the layout invalidate it.
        if (!k.wrap && !k.best) k.w = 0;
        if (!k.truncate && !k.best) k.h = 0;
        return k;
    }

    /// <summary>Lays out and rasterises again when anything that shows has changed; true when it did.</summary>
    internal bool EnsureRaster(bool raster)
    {
        var r = rectTransform.rect;
        float scale = PixelScale();
        var key = CurrentKey(scale, r);
        if (_layout != null && key.Equals(_made) && (!raster || _texture != null || _text.Length == 0)) return false;
        _made = key;
        RebuildCount++;
        float wPx = r.width * scale, hPx = r.height * scale;
        bool wrap = key.wrap;
        float maxH = key.truncate || key.best ? hPx : float.PositiveInfinity;
        int size = fontSize;
        if (key.best)
        {
            // Largest size in [min, max] whose layout fits the rectangle.
            int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize);
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var l = TextLayout.Build(_text, mid * scale, fontStyle, AlignX(alignment), wrap, wPx, float.PositiveInfinity, lineSpacing, Han);
                if (l.Height <= hPx + 0.5f && (wrap || l.Width <= wPx + 0.5f) && !OverlongWord(l, wPx)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        _fittedSize = size;
        _layout = TextLayout.Build(_text, size * scale, fontStyle, AlignX(alignment), wrap, wPx, maxH, lineSpacing, Han);
        if (raster) Rasterize(key, size * scale, scale);
        return true;
    }

    private static bool OverlongWord(TextLayout l, float wPx) => l.Width > wPx + 0.5f;

    private void Rasterize(in Key key, float sizePx, float scale)
    {
        var L = _layout!;
        if (L.Runs.Count == 0 || L.Width <= 0) { DropTexture(); return; }
        float effect = 0f;
        if (key.outline) effect = MathF.Max(effect, MathF.Abs(key.outlineD.X) * scale);
        if (key.shadow) effect = MathF.Max(effect, MathF.Max(MathF.Abs(key.shadowD.X), MathF.Abs(key.shadowD.Y)) * scale);
        _padPx = MathF.Ceiling(sizePx * 0.3f + effect + 1f);
        int w = (int)MathF.Ceiling(L.Width + 2 * _padPx);
        int h = (int)MathF.Ceiling(L.Height + 2 * _padPx);
        // GPUs refuse textures past a few thousand pixels; a runaway text is cut, not lost with an error from the driver.
        if (w > MaxTexture || h > MaxTexture)
        {
            if (!_warnedSize) Debug.LogWarning($"Text {name}: {w}×{h} pixels is too large to draw; it is cut to {MaxTexture} pixels (shorten it or turn on wrapping)");
            _warnedSize = true;
            w = Math.Min(w, MaxTexture);
            h = Math.Min(h, MaxTexture);
        }
        // Plain text needs only coverage: drawn into one channel and widened to white with that alpha.
        bool plain = !key.outline && !key.shadow;
        // A text far larger than labels are gets a bitmap of its own, so the shared one stays small.
        bool own = (long)w * h > MaxScratchPixels;
        Paint(key, L, sizePx, scale, plain, own, w, h);
    }

    private void Paint(in Key key, TextLayout L, float sizePx, float scale, bool plain, bool own, int w, int h)
    {
        var (bmp, canvas) = own ? NewBitmap(plain, w, h) : Scratch(plain, w, h);
        try
        {
            canvas.Save();
            canvas.ClipRect(new SKRect(0, 0, w, h), SKClipOperation.Intersect, false);
            canvas.Clear(SKColors.Transparent);
            var paint = _paint ??= new SKPaint { IsAntialias = true };
            paint.Style = SKPaintStyle.Fill;
            paint.StrokeWidth = 0;
            paint.StrokeJoin = SKStrokeJoin.Miter;
            if (key.shadow)
            {
                paint.Color = ToSk(key.shadowColor);
                DrawRuns(canvas, L, sizePx, _padPx + key.shadowD.X * scale, _padPx - key.shadowD.Y * scale, paint);
            }
            if (key.outline)
            {
                paint.Color = ToSk(key.outlineColor);
                paint.Style = SKPaintStyle.StrokeAndFill;
                paint.StrokeWidth = MathF.Max(1f, 2f * MathF.Abs(key.outlineD.X) * scale);
                paint.StrokeJoin = SKStrokeJoin.Round;
                DrawRuns(canvas, L, sizePx, _padPx, _padPx, paint);
                paint.Style = SKPaintStyle.Fill;
                paint.StrokeWidth = 0;
            }
            paint.Color = ToSk(key.color);
            DrawRuns(canvas, L, sizePx, _padPx, _padPx, paint);
            canvas.Restore();
            Store(bmp, plain, w, h);
        }
        finally
        {
            if (own) { canvas.Dispose(); bmp.Dispose(); }
        }
    }

    private void Store(SKBitmap bmp, bool plain, int w, int h)
    {
        // Only a picture drawn in the last frames may still be read by the GPU; one changed more rarely (a
        // label renamed now and then) is written over in place, and the spare is made only for texts that
        // change from one frame to the next.
        int frame = EngineRuntime.CurrentOrNull?.Time.frameCount ?? 0;
        bool recent = frame - _storedFrame <= InFlightFrames;
        _storedFrame = frame;
        if (_texture != null && RebuildCount > 1 && (recent || (!Fits(_texture, w, h) && Fits(_spare, w, h))))
        {
            (_texture, _spare) = (_spare, _texture);
            (_pixels, _sparePixels) = (_sparePixels, _pixels);
            (_usedH, _spareUsedH) = (_spareUsedH, _usedH);
        }
        // The texture keeps some room so texts that change every frame rarely need a new one.
        if (!Fits(_texture, w, h))
        {
            int cw = (w + 15) & ~15, ch = (h + 7) & ~7;
            if (_texture != null)
            {
                // A text that outgrew its picture is likely to grow again (a counter, a renamed label).
                cw = Math.Max(cw, Math.Min(MaxTexture, (_texture.width * 3 / 2 + 63) & ~63));
                UISystem.Existing?.ReleaseTexture(_texture);
            }
            _usedH = 0;
            _pixels = new byte[cw * ch * 4];
            _texture = new Texture2D(cw, ch, _pixels) { name = "Text" };
        }
        else Array.Clear(_pixels!, 0, Math.Min(_pixels!.Length, _texture!.width * 4 * Math.Min(_texture.height, Math.Max(h, _usedH) + 1)));
        if (plain) WidenCoverage(bmp, w, h, _pixels!, _texture.width);
        else
        {
            Textures.CopyPixels(bmp, _pixels!, _texture.width, w, h);
            Textures.Bleed(_pixels!, Math.Min(_texture.width, w + 1), Math.Min(_texture.height, h + 1), _texture.width);
        }
        _usedW = w;
        _usedH = h;
        _texture.Apply();
    }

    /// <summary>Alpha-only pixels to white RGBA; transparent texels stay white too, so filtering adds no dark rim.</summary>
    private static void WidenCoverage(SKBitmap a8, int w, int h, byte[] dst, int dstWidth)
    {
        var src = a8.GetPixelSpan();
        int rowBytes = a8.RowBytes;
        for (int y = 0; y < h; y++)
        {
            var row = src.Slice(y * rowBytes, w);
            int o = y * dstWidth * 4;
            for (int x = 0; x < w; x++, o += 4)
            {
                dst[o] = 255; dst[o + 1] = 255; dst[o + 2] = 255; dst[o + 3] = row[x];
            }
        }
    }

    private const int MaxTexture = 4096;
    private bool _warnedSize;

    private static bool Fits([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Texture2D? t, int w, int h) => t != null && w <= t.width && h <= t.height;

    // Frames a texture upload may still be waiting on the GPU's reads of the frames before it.
    private const int InFlightFrames = 3;
    private int _storedFrame = int.MinValue / 2;

    private void DropTexture()
    {
        if (_texture != null) UISystem.Existing?.ReleaseTexture(_texture);
        if (_spare != null) UISystem.Existing?.ReleaseTexture(_spare);
        _texture = _spare = null;
        _pixels = _sparePixels = null;
        _usedH = _spareUsedH = 0;
    }

    // Drawing a text reuses one bitmap and canvas per pixel format (grown to the largest text so far), one
    // paint, one font per face and one blob builder, per thread: rasterising makes no new Skia objects but the blob.
    [ThreadStatic] private static SKBitmap? _alphaBitmap, _colourBitmap;
    [ThreadStatic] private static SKCanvas? _alphaCanvas, _colourCanvas;
    [ThreadStatic] private static SKPaint? _paint;
    [ThreadStatic] private static Dictionary<int, SKFont>? _fonts;
    [ThreadStatic] private static SKTextBlobBuilder? _blobs;

    private const long MaxScratchPixels = 1 << 20;

    private static (SKBitmap, SKCanvas) NewBitmap(bool alpha, int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, alpha ? SKColorType.Alpha8 : SKColorType.Rgba8888, SKAlphaType.Premul));
        return (bmp, new SKCanvas(bmp));
    }

    private static (SKBitmap, SKCanvas) Scratch(bool alpha, int w, int h)
    {
        ref var bmp = ref alpha ? ref _alphaBitmap : ref _colourBitmap;
        ref var canvas = ref alpha ? ref _alphaCanvas : ref _colourCanvas;
        if (bmp == null || canvas == null || bmp.Width < w || bmp.Height < h)
        {
            int cw = Math.Max(w, bmp?.Width ?? 0), ch = Math.Max(h, bmp?.Height ?? 0);
            canvas?.Dispose();
            bmp?.Dispose();
            (bmp, canvas) = NewBitmap(alpha, cw, ch);
        }
        return (bmp, canvas);
    }

    private static SKFont FontFor(int face, float sizePx)
    {
        var fonts = _fonts ??= new Dictionary<int, SKFont>();
        if (!fonts.TryGetValue(face, out var font))
        {
            font = new SKFont(FontLibrary.Face(face).Typeface, sizePx)
            {
                Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight,
            };
            fonts[face] = font;
        }
        font.Size = sizePx;
        return font;
    }

    private static void DrawRuns(SKCanvas canvas, TextLayout L, float sizePx, float ox, float oy, SKPaint paint)
    {
        foreach (var run in L.Runs)
        {
            if (run.Glyphs.Length == 0) continue;
            var font = FontFor(run.Face, sizePx);
            var builder = _blobs ??= new SKTextBlobBuilder();
            var buf = builder.AllocatePositionedRun(font, run.Glyphs.Length);
            buf.SetGlyphs(run.Glyphs);
            buf.SetPositions(run.Positions);
            using var blob = builder.Build();
            if (blob != null) canvas.DrawText(blob, ox, oy, paint);
        }
    }

    private static SKColor ToSk(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    internal override void Draw(UIPainter p, float alpha)
    {
        if (_text.Length == 0) return;
        EnsureRaster(true);
        var tex = _texture;
        var L = _layout;
        if (tex == null || L == null) return;
        var rt = rectTransform;
        var r = rt.rect;
        float scale = PixelScale();
        float wPx = r.width * scale, hPx = r.height * scale;
        // Block position inside the rectangle, in pixels from its top-left.
        float bx = (wPx - L.Width) * AlignX(alignment);
        float by = (hPx - L.Height) * AlignY(alignment);
        float left = r.xMin + (bx - _padPx) / scale;
        float top = r.yMax - (by - _padPx) / scale;
        var m = rt.localToWorldMatrix;
        // Whole pixels keep glyph edges sharp when the label is drawn one to one.
        if (MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && MathF.Abs(WorldScale() - scale) < 1e-3f)
        {
            var w = Vector3.Transform(new Vector3(left, top, 0), m);
            left += (MathF.Round(w.X) - w.X) / scale;
            top += (MathF.Round(w.Y) - w.Y) / scale;
        }
        var quad = new Rect(left, top - _usedH / scale, _usedW / scale, _usedH / scale);
        var baseColor = color;
        var c = (_made.outline || _made.shadow ? new Color(1f, 1f, 1f, baseColor.a) : baseColor) * tint;
        c.a *= alpha;
        if (c.a <= 0f) return;
        p.TextureQuad(m, quad, tex, c, 0, 1f - (float)_usedH / tex.height, (float)_usedW / tex.width, 1f);
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _texture = _spare = null;
        _pixels = _sparePixels = null;
        _usedH = _spareUsedH = 0;
        _layout = null;
        _made = default;
        _storedFrame = int.MinValue / 2;
        RebuildCount = 0;
    }

    protected internal override void OnDetached() => DropTexture();

    /// <summary>The laid-out glyphs (tests).</summary>
    internal TextLayout? Layout => _layout;
    internal Texture2D? RasterTexture => _texture;
}
