/*
 * Waits for Delay seconds, asks for the interstitial, then closes and returns to the home screen,
 * starting the next match if the parameter was true. OnShow sets the timer, the timer's callback
 * requests the ad, and the ad's callback runs Continue.
 */
using ExtensionX;

/// <summary>A short pause between the result screen and the home screen in which an interstitial plays.</summary>
public class InsPanel : BaseUI
{
    public const float Delay = 2f;

    public IHomeScreen? home_panel;
    public bool startNext;

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        startNext = parameter is bool b && b;
        home_panel = HomeScreen.Find();
        Analytics.BrawlorEvent(Analytics.EventType.int_opportunity, "", 0, 0, 0, 0, "", "", "",
            AD.Instance.CanInterstitialAd(VictoryPanel.InterstitialPlacement) ? 1 : 0, nameof(InsPanel));
        // A local copy, so the delayed callbacks keep this showing's choice even if startNext
        // changes.
        bool next = startNext;
        Timer.Instance.AddTimer(Delay, () => AD.Instance.ShowInterstitial(VictoryPanel.InterstitialPlacement, _ => Continue(next)));
    }

    private void Continue(bool next)
    {
        Analytics.BrawlorEvent(Analytics.EventType.int_ad_show, "", 0, 0, 0, 0, "", "", "", 0, nameof(InsPanel));
        if (this != null) Hide();
        var home = MatchEnd.BackHome();
        if (next) home?.StartGame();
    }
}
