using System.Globalization;
using System.Text;

/// <summary>
/// Turns game moments into analytics events. Callers only build and queue an event; the queue is sent
/// in the late-frame step, so nothing is sent from inside a button handler.
/// </summary>
public class Analytics : MonoSingleton<Analytics>
{
    /// <summary>The event sent is the enumerator's name exactly as spelled.</summary>
    public enum EventType
    {
        game_open = 1,
        game_play = 2,
        game_over = 3,
        game_over_restart = 4,
        game_over_receive = 5,
        game_cr_show = 6,
        game_cr_open = 7,
        game_cr_unlock = 8,
        game_speed_click = 9,
        game_growth_click = 10,
        game_length_click = 11,
        game_weapon_click = 12,
        game_weapon_unluck = 13,
        game_skins_click = 14,
        game_skins_unluck = 15,
        reward_opportunity = 16,
        reward_btn_click = 17,
        reward_ad_complete = 18,
        int_opportunity = 19,
        int_ad_show = 20,
        game_start = 21,
        ad_rev_show = 22,
        ad_ins_show = 23,
        ad_ban_show = 24,
        ad_show_det = 25,
        game_homebig_click = 26,
        loading_end = 27,
    }

    private static readonly Queue<(string name, Dictionary<string, object?> param)> msgs = new();

    /// <summary>Echo each sent event to the log as a warning line.</summary>
    public bool debug;

    private readonly StringBuilder builder = new();

    static Analytics()
    {
        // A later runtime in the same process starts with an empty queue.
        EngineRuntime.ApplicationQuit += msgs.Clear;
    }

    /// <summary>Events built and not sent yet.</summary>
    public static int PendingCount => msgs.Count;

    /// <summary>Raised with each event as it is built (tests read what a screen reported).</summary>
    internal static event Action<string, Dictionary<string, object?>>? Built;

    /// <summary>
    /// Builds and queues one game event. over_type, play_time, kill_num, coins_get and if_receive are
    /// accepted for the callers' sake and not reported.
    /// </summary>
    public static void BrawlorEvent(EventType type, string over_type, int play_time, int kill_num, int coins_get, int if_receive,
        string unluck_id, string weapon_id, string skin_id, int ad_ready, string ad_opend_name)
    {
        var data = PlayerData.Instance;
        var param = new Dictionary<string, object?>();
        bool adEvent = type >= EventType.reward_opportunity && type <= EventType.game_start;
        if (adEvent)
        {
            param["level_id"] = data.GetCurrentLevel();
            param["scene"] = ad_opend_name;
        }
        else
        {
            param["game_coins"] = data.GetGold();
        }

        switch (type)
        {
            case EventType.game_open:
            case EventType.game_play:
                param["install_days"] = data.GetInstallDay();
                if (type == EventType.game_play)
                {
                    param["game_level"] = data.GetCurrentLevel();
                    param["if_daily_first"] = data.IsTodayFirstLogin() ? 1 : 0;
                }
                break;
            case >= EventType.game_cr_show and <= EventType.game_skins_unluck:
                param["play_num"] = data.GetTodayPlayTime();
                if (type == EventType.game_cr_unlock) param["unluck_id"] = unluck_id;
                else if (type == EventType.game_weapon_unluck) param["weapon_id"] = weapon_id;
                else if (type == EventType.game_skins_unluck) param["skin_id"] = skin_id;
                break;
            case EventType.reward_opportunity:
            case EventType.reward_btn_click:
                param["ad_ready"] = ad_ready;
                break;
        }

        AddEvent(type.ToString(), param);
    }

    /// <summary>Queues an ad event whose only parameter is the placement name.</summary>
    public static void BrawlorEventAD(EventType type, string placement_name)
    {
        var key = type == EventType.ad_show_det ? "place_u" : "placement_name";
        AddEvent(type.ToString(), new Dictionary<string, object?> { [key] = placement_name });
    }

    /// <summary>Queues one event for the next late-frame step.</summary>
    public static void AddEvent(string eventName, Dictionary<string, object?>? param)
    {
        msgs.Enqueue((eventName, param ?? new Dictionary<string, object?>()));
        Built?.Invoke(eventName, msgs.Last().param);
        // The queue is drained by the component's late-frame step: make sure there is one.
        if (!HasInstance && EngineRuntime.CurrentOrNull != null) _ = Instance;
    }

    /// <summary>Turns every value into text and forwards the event to the analytics client.</summary>
    public static void SendEvent(string eventName, Dictionary<string, object?> param)
    {
        var text = new Dictionary<string, string?>(param.Count);
        foreach (var p in param) text[p.Key] = TextOf(p.Value);
        AnalyticsStarter.LogEvent(eventName, text);
    }

    /// <summary>A level was won; nothing is reported for it.</summary>
    public static void AchieveLevel() { }

    // Numbers in plain invariant decimal whatever the player's culture; an absent value is sent as empty text.
    internal static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    protected override void LateUpdate() => SendPending();

    /// <summary>Sends every queued event, oldest first.</summary>
    internal void SendPending()
    {
        while (msgs.Count > 0)
        {
            var (name, param) = msgs.Dequeue();
            try
            {
                SendEvent(name, param);
                if (debug) Echo(name, param);
            }
            catch (Exception ex)
            {
                // One bad event must not hold back the rest of the queue.
                Debug.LogException(ex, this);
            }
        }
    }

    private void Echo(string name, Dictionary<string, object?> param)
    {
        builder.Clear();
        builder.Append(name).Append("  : {");
        bool first = true;
        foreach (var p in param)
        {
            if (!first) builder.Append(", ");
            first = false;
            builder.Append(p.Key).Append(" = ").Append(TextOf(p.Value));
        }
        builder.Append('}');
        Debug.LogWarning(builder.ToString());
    }

    protected override void OnApplicationQuit() => SendPending();
}
