/// <summary>
/// Where a map's traps may stand, worked out from its arena square so that every map gets ranges that
/// fit it: the standing traps anywhere at least <see cref="Margin"/> inside the edge, the blade frames on
/// four tracks that cross the arena half-way between its centre and its edges.
/// </summary>
public static class TrapLayout
{
    /// <summary>Distance kept from the arena's edge, units.</summary>
    public const float Margin = 3f;

    public static void Fit(GameOtherConfig c, Transform range)
    {
        var centre = range.position;
        var size = range.lossyScale;
        float hx = MathF.Max(0f, MathF.Abs(size.X) * 0.5f - Margin);
        float hz = MathF.Max(0f, MathF.Abs(size.Z) * 0.5f - Margin);
        float x0 = centre.X, z0 = centre.Z;
        var area = new Vector4(x0 - hx, z0 - hz, x0 + hx, z0 + hz);
        c.greatAxeResRange = area;
        c.sawBladeRange = area;
        c.spearLauncherRange = area;
        float qx = (hx + Margin) * 0.5f, qz = (hz + Margin) * 0.5f;
        c.bladeFrameRange = new[]
        {
            new Vector4(x0 - hx, z0 - qz, x0 + hx, z0 - qz),
            new Vector4(x0 - qx, z0 - hz, x0 - qx, z0 + hz),
            new Vector4(x0 - hx, z0 + qz, x0 + hx, z0 + qz),
            new Vector4(x0 + qx, z0 - hz, x0 + qx, z0 + hz),
        };
    }
}
