namespace ExtensionX
{
    /// <summary>The panel manager's layers the game shows panels in; a higher number draws above.</summary>
    public enum PanelLayer
    {
        /// <summary>The home screen and the screens opened from it (sign-in, settings, coin box, chest offer).</summary>
        Home = 4,
        /// <summary>The match's end (result, revive) and the trial offer.</summary>
        Result = 5,
        /// <summary>The skins and weapons shop and what it opens; the chest offer of a chest reward.</summary>
        Shop = 6,
        /// <summary>The chest draw.</summary>
        Chest = 8,
        /// <summary>Reward pop-ups over the result screen and the chest draw.</summary>
        Pop = 10,
        /// <summary>The toast and the banner strip, above every panel.</summary>
        Top = 20,
        /// <summary>The first-run guide's frame, above everything.</summary>
        Guide = 30,
    }
}
