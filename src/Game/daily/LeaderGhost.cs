using System.Globalization;
using Engine;
using Engine.UI;
using Game.Battle;

namespace Game.Daily;

/// <summary>
/// The leader's ghost in a battle of today's challenge: a marker under the top bar saying where
/// today's leader stood at the same moment of their battle (their score then, from their replay's
/// marks) and how far the player is ahead or behind. Time runs from the start click as the battle's
/// clock runs (a pause holds the ghost too). It shows only with the leader's replay at hand and the
/// setting on, and is display only: the battle never reads it.
/// </summary>
public class LeaderGhost : Component
{
    public const string LevelText = "LEVEL";

    private Node? _marker;
    private Text? _score;
    private Text? _lead;
    private LeaderMarks? _leader;
    private DailyChallenge? _daily;
    private double _seconds;
    private int _cursor;
    private int _theirsShown = int.MinValue;
    private int _leadShown = int.MinValue;

    /// <summary>What the marker says now (the leader's score, then the lead), or none while it is hidden.</summary>
    public (string Leader, string Lead)? Showing => _marker is { ActiveSelf: true } ? (_score?.Value ?? "", _lead?.Value ?? "") : null;

    protected override void Awake()
    {
        _marker = Node.Find("marker");
        _score = Node.Find("marker/score")?.GetComponent<Text>();
        _lead = Node.Find("marker/lead")?.GetComponent<Text>();
        _daily = DailyChallenge.Current;
        _leader = _daily.BattleBoard != null && DailyChallenge.GhostOn(World.Platform.Settings) ? _daily.Leader : null;
        _marker?.SetActive(_leader != null);
    }

    protected override void Update()
    {
        if (_leader == null || _daily == null || BattleMgr.instance is not { } battle) return;
        _seconds += World.Time.DeltaTime;
        int theirs = _leader.ScoreAt(_seconds, ref _cursor);
        if (theirs != _theirsShown && _score != null)
        {
            _theirsShown = theirs;
            _score.Value = _daily.LeaderTexts.Get(theirs, DailyChallenge.TextsKept);
        }
        int lead = battle.score - theirs;
        if (lead != _leadShown && _lead != null)
        {
            _leadShown = lead;
            _lead.Value = lead == 0 ? LevelText
                : lead > 0 ? _daily.AheadTexts.Get(lead, DailyChallenge.TextsKept)
                : _daily.BehindTexts.Get(-lead, DailyChallenge.TextsKept);
        }
    }
}
