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
    private static readonly List<(int Frame, int FrontFrame)> s_answers = new();
    private static long s_firstFrame;
    private static int s_frontFrame;

    /// <summary>The answers of the battle last begun, in order.</summary>
    public static IReadOnlyList<(int Frame, int FrontFrame)> Answers => s_answers;

    /// <summary>At the start click, with the replay's first frame.</summary>
    public static void Begin(BattleMgr battle)
    {
        s_answers.Clear();
        s_firstFrame = battle.World.Time.Frames;
        s_frontFrame = 0;
    }

    /// <summary>A new opponent stands at the front.</summary>
    public static void Front(BattleMgr battle) => s_frontFrame = FrameOf(battle);

    /// <summary>The battle took an answer (right or wrong, or the skill).</summary>
    public static void Answer(BattleMgr battle) => s_answers.Add((FrameOf(battle), s_frontFrame));

    private static int FrameOf(BattleMgr battle) => (int)(battle.World.Time.Frames - s_firstFrame);
}
