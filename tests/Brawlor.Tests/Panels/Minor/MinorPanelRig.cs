using Brawlor.Tests.Framework;
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>
/// The panel rig with what the small panels talk to besides the language table: the sound manager on
/// the game's mixer and the panel templates.
/// </summary>
internal sealed class MinorPanelRig : PanelRig
{
    public readonly SoundManager Sound;

    public MinorPanelRig()
        : base(beforeCanvas: g => { Sounds.Register(g.Rt); Sounds.AddSoundManager(new SceneObject("SoundManager")); })
    {
        Sound = SoundManager.Instance!;
        PanelsMinor.Register();
        Game.Frames(1); // the sound manager applies the stored volumes in its first frame
    }
}
