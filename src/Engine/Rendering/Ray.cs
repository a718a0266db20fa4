namespace Brawlor.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = MathX.NormalizedOrZero(direction);
    }

    public Vector3 direction { readonly get => _direction; set => _direction = MathX.NormalizedOrZero(value); }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    /// <summary>Distance along the ray to the horizontal plane y = <paramref name="height"/>, or null when parallel or behind.</summary>
    public readonly float? HitHeight(float height)
    {
        if (MathF.Abs(_direction.Y) < 1e-8f) return null;
        float t = (height - origin.Y) / _direction.Y;
        return t >= 0 ? t : null;
    }

    public override readonly string ToString() => $"Ray(origin {origin}, direction {_direction})";
}
