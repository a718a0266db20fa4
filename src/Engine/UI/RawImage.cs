namespace Brawlor.Engine;

/// <summary>A whole texture (or a region of it) without sprite data.</summary>
public class RawImage : Graphic
{
    private Texture2D? _texture;
    /// <summary>Normalised region of the texture, origin bottom-left.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public Texture2D? texture
    {
        get => _texture;
        set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetVerticesDirty(); } }
    }

    public void SetNativeSize()
    {
        if (_texture != null) rectTransform.sizeDelta = new Vector2(_texture.width * uvRect.width, _texture.height * uvRect.height);
    }

    internal override void Draw(UIPainter p, float alpha)
    {
        var c = drawColor;
        c.a *= alpha;
        if (c.a <= 0f) return;
        var rt = rectTransform;
        p.TextureQuad(rt.localToWorldMatrix, rt.rect, _texture, c, uvRect.x, uvRect.y, uvRect.xMax, uvRect.yMax);
    }
}
