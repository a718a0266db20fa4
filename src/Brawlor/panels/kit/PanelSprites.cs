/// <summary>Sprites that more than one panel group names.</summary>
public static class PanelSprites
{
    /// <summary>The gold coin: the gold prize of the chest draw and of the sign-in calendar.</summary>
    public static readonly ResKey Gold = new("UI/home/jb");
}
