namespace Brawlor;

/// <summary>The game's effects as exhibits of the gallery.</summary>
internal static class EffectExhibit
{
    /// <summary>
    /// A few effects at the front of the gallery: the lasting ones from the start, the bursts timed to be
    /// at their brightest in the saved frame.
    /// </summary>
    public static void Build(EngineRuntime rt)
    {
        Effects.Register(rt);
        var fx = EffectHelp.Instance;
        fx.PlayEffect(Effects.Shield, new Vector3(3.7f, 0f, -2.6f), float.MaxValue);
        fx.PlayEffect(Effects.LightPillar, new Vector3(-4.1f, 0f, 3.2f), float.MaxValue);
        fx.PlayEffect(Effects.KillStreak, new Vector3(-3.9f, 1.2f, -2.4f), float.MaxValue);
        var timer = new SceneObject("Effect Exhibit").AddComponent<PlayAtFrame>();
        timer.Add(GalleryScene.ShotFrame - 9, Effects.Hit(Effects.ColourNumbers[3]), new Vector3(0.9f, 0.6f, -3.3f));
        timer.Add(GalleryScene.ShotFrame - 10, Effects.SpeedBlast(Effects.ColourNumbers[0]), new Vector3(2.3f, 0.05f, -3.6f));
        timer.Add(GalleryScene.ShotFrame - 14, Effects.HomeLevelUpGrowth, new Vector3(-0.7f, 0f, -3.4f));
        timer.Add(GalleryScene.ShotFrame - 16, Effects.GoldBlast, new Vector3(-4.0f, 0.4f, 0.4f));
    }

    /// <summary>Plays effects at given frames (gallery timing).</summary>
    private sealed class PlayAtFrame : Behaviour
    {
        private readonly List<(int frame, string path, Vector3 pos)> _plan = new();

        public void Add(int frame, string path, Vector3 pos) => _plan.Add((frame, path, pos));

        protected override void Update()
        {
            for (int i = _plan.Count - 1; i >= 0; i--)
            {
                if (Time.frameCount < _plan[i].frame) continue;
                EffectHelp.Instance.PlayEffect(_plan[i].path, _plan[i].pos, 3f);
                _plan.RemoveAt(i);
            }
        }
    }
}
