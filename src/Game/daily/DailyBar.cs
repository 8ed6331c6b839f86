using System.Globalization;
using Engine;
using Engine.UI;
using Game.Replays;
using Game.Services;
using Game.UI;

namespace Game.Daily;

/// <summary>
/// The main menu's daily challenge, beside the start: "play" plays today's battle on its ticket
/// (the day's seed, the same line for everyone), showing the day, the time left, and the player's
/// best and rank today; "leader" plays today's top battle. Without the server it says OFFLINE and is
/// greyed; nothing waits for an answer, which comes through the client's pump.
/// </summary>
public class DailyBar : Component
{
    public const string OfflineText = "OFFLINE";
    public const string UnplayedText = "no score yet today";
    public const string NoTriesText = "no tries left today";

    private DailyChallenge _daily = null!;
    private Button? _play;
    private Button? _leader;
    private Text? _when;
    private Text? _standing;
    private int _version = -1;
    private object? _askedOf;
    private bool _askedSignedIn;
    private float _untilTick;
    private int _minutesShown = int.MinValue;
    private TextCache? _whenTexts;

    protected override void Awake()
    {
        _daily = DailyChallenge.Current;
        _play = Node.Find("play")?.GetComponent<Button>();
        _leader = Node.Find("leader")?.GetComponent<Button>();
        _when = Node.Find("play/when")?.GetComponent<Text>();
        _standing = Node.Find("play/standing")?.GetComponent<Text>();
        if (Node.Find("play") is { } play) UiClickEventListener.Get(play, 0, false).onClick = _ => Play();
        if (Node.Find("leader") is { } leader) UiClickEventListener.Get(leader, 0, false).onClick = _ => WatchLeader();
        Ask();
        Show();
    }

    protected override void Update()
    {
        // asked again once the client is made and once the player is signed in (their place on the board)
        if (LocalLeaderboard.Online != _askedOf || LocalLeaderboard.LocalPlayer.Authenticated != _askedSignedIn) Ask();
        if (_daily.Version != _version) Show();
        _untilTick -= World.Time.DeltaTime;
        if (_untilTick > 0) return;
        _untilTick = 1;
        ShowTimeLeft();
    }

    private void Ask()
    {
        _askedOf = LocalLeaderboard.Online;
        _askedSignedIn = LocalLeaderboard.LocalPlayer.Authenticated;
        // before the sign-in a game without a server does not yet know it has none
        if (_askedOf != null || _askedSignedIn) _daily.Refresh(LocalLeaderboard.Online);
    }

    private void Show()
    {
        _version = _daily.Version;
        var today = _daily.Today;
        // a replay of a daily battle starts from this control's click, in a game that has no server
        if (_play != null) _play.Interactable = today is { TriesLeft: not 0 } || BattleReplay.Replaying;
        if (_leader != null) _leader.Interactable = _daily.LeaderReplay != null && BattleReplay.WatchRequested != null;
        _minutesShown = int.MinValue;
        if (today == null)
        {
            SetText(_when, _daily.Answered ? OfflineText : "");
            SetText(_standing, "");
            return;
        }
        // the player's place first: with the day's tries all taken it is what is left to see
        SetText(_standing, _daily.Own is { } own ? string.Create(CultureInfo.InvariantCulture, $"best {own.Score} \u00b7 #{own.Rank} of {_daily.Players}")
            : today.TriesLeft == 0 ? NoTriesText
            : today.TriesLeft is { } tries ? string.Create(CultureInfo.InvariantCulture, $"{tries} {(tries == 1 ? "try" : "tries")} left today")
            : UnplayedText);
        var date = today.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        _whenTexts = new TextCache(minutes => date + " \u00b7 " + Left(minutes));
        ShowTimeLeft();
    }

    /// <summary>The time left of today's challenge, in whole minutes rounded up; a day over asks for the next.</summary>
    private void ShowTimeLeft()
    {
        if (_daily.Today is not { } today || _whenTexts == null || LocalLeaderboard.Online is not { } online) return;
        int minutes = (int)Math.Ceiling((today.Ends - online.Now).TotalMinutes);
        if (minutes <= 0)
        {
            if (_daily.Answered) _daily.Refresh(online);
            return;
        }
        if (minutes == _minutesShown) return;
        _minutesShown = minutes;
        SetText(_when, _whenTexts.Get(minutes, MinutesInADay + 1));
    }

    private const int MinutesInADay = 24 * 60;

    private static string Left(int minutes) => minutes >= 60
        ? string.Create(CultureInfo.InvariantCulture, $"{minutes / 60}h {minutes % 60}m left")
        : string.Create(CultureInfo.InvariantCulture, $"{minutes}m left");

    private void Play()
    {
        if (_play is not { Interactable: true }) return;
        Node.Parent?.GetComponent<UI_Main>()?.StartBattle(_daily.Today?.Board);
    }

    private void WatchLeader()
    {
        if (_daily.LeaderReplay is { } replay && _leader is { Interactable: true }) LeaderboardView.Watch(World, replay);
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
