namespace Brawlor.Engine;

/// <summary>
/// Mixed frames waiting for the sound device. When more pile up than <see cref="MaxQueued"/> (long frames,
/// start-up), the surplus is cut out with a short cross-fade instead of a jump; when the device asks and too
/// little is there, what there is fades out to silence and the next sound fades back in.
/// </summary>
internal sealed class StreamQueue
{
    public const int Fade = 128;
    private readonly float[] _ring;
    private readonly int _cap;
    private int _start, _count;
    private bool _fadeIn;

    public StreamQueue(int maxQueued, int block)
    {
        MaxQueued = maxQueued;
        _cap = maxQueued + block + Fade;
        _ring = new float[_cap * 2];
    }

    public int MaxQueued { get; }
    public int Count => _count;
    /// <summary>Frames left out to keep the delay short.</summary>
    public long Dropped { get; private set; }
    /// <summary>Times the device asked and the queue ran dry.</summary>
    public long Starved { get; private set; }

    private ref float At(int frame, int side) => ref _ring[(_start + frame) % _cap * 2 + side];

    public void Enqueue(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        if (_count + frames > _cap) Cut(_count + frames - _cap + Fade);
        for (int i = 0; i < frames; i++)
        {
            int at = (_start + _count) % _cap;
            float k = 1f;
            if (_fadeIn)
            {
                k = (float)_faded / Fade;
                if (++_faded >= Fade) _fadeIn = false;
            }
            _ring[at * 2] = stereo[i * 2] * k;
            _ring[at * 2 + 1] = stereo[i * 2 + 1] * k;
            _count++;
        }
        if (_count > MaxQueued) Cut(_count - MaxQueued);
    }

    private int _faded;

    /// <summary>
    /// Leaves out <paramref name="drop"/> frames after the first <see cref="Fade"/>: those fade out while the
    /// frames after the gap fade in over them, so the stream stays continuous where it was cut.
    /// </summary>
    private void Cut(int drop)
    {
        drop = Math.Min(drop, _count - Fade);
        if (drop <= 0) return;
        for (int i = 0; i < Fade; i++)
        {
            float w = (i + 0.5f) / Fade;
            for (int side = 0; side < 2; side++)
                At(drop + i, side) = At(i, side) * (1f - w) + At(drop + i, side) * w;
        }
        _start = (_start + drop) % _cap;
        _count -= drop;
        Dropped += drop;
    }

    /// <summary>
    /// Fills <paramref name="chunk"/> with the next frames. With too few queued and <paramref name="starving"/>
    /// set, the rest fades out and is padded with silence; false (nothing taken) when too few and not starving.
    /// </summary>
    public bool Take(Span<float> chunk, bool starving)
    {
        int frames = chunk.Length / 2;
        if (_count < frames && !starving) return false;
        int n = Math.Min(_count, frames);
        for (int i = 0; i < n; i++)
        {
            chunk[i * 2] = At(i, 0);
            chunk[i * 2 + 1] = At(i, 1);
        }
        if (n < frames)
        {
            int f = Math.Min(Fade, n);
            for (int i = 0; i < f; i++)
            {
                float k = (float)(f - i) / (f + 1);
                chunk[(n - f + i) * 2] *= k;
                chunk[(n - f + i) * 2 + 1] *= k;
            }
            chunk[(n * 2)..].Clear();
            Starved++;
            _fadeIn = true;
            _faded = 0;
        }
        _start = (_start + n) % _cap;
        _count -= n;
        return true;
    }
}
