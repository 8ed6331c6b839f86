using Game.Battle;

namespace Game.Replays;

/// <summary>
/// When the battle's answers came: for each answer the frame it came in and the frame its front
/// opponent had reached the front, counted from the start click as a replay counts its frames.
/// Filled as any battle plays (a few numbers an answer); the server's verification worker reads it
/// once a replay has run, for the figures that tell a person's answers from a program's.
/// </summary>
public static class AnswerTiming
{
    /// <summary>What this type keeps per host, in the host's <see cref="GameContext"/>.</summary>
    internal sealed class State
    {
        public readonly List<(int Frame, int FrontFrame)> answers = new();
        public long firstFrame;
        public int frontFrame;
    }

    private static State S => GameContext.Current.AnswerTiming;

    /// <summary>The answers of the battle last begun, in order.</summary>
    public static IReadOnlyList<(int Frame, int FrontFrame)> Answers => S.answers;

    /// <summary>At the start click, with the replay's first frame.</summary>
    public static void Begin(BattleMgr battle)
    {
        S.answers.Clear();
        S.firstFrame = battle.World.Time.Frames;
        S.frontFrame = 0;
    }

    /// <summary>A new opponent stands at the front.</summary>
    public static void Front(BattleMgr battle) => S.frontFrame = FrameOf(battle);

    /// <summary>The battle took an answer (right or wrong, or the skill).</summary>
    public static void Answer(BattleMgr battle) => S.answers.Add((FrameOf(battle), S.frontFrame));

    private static int FrameOf(BattleMgr battle) => (int)(battle.World.Time.Frames - S.firstFrame);
}
