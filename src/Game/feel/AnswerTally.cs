namespace Game.Feel;

/// <summary>
/// What the player has answered in the battle under way, as the feel hears it: right answers by
/// kind, the run of right answers without a wrong one, skills fired, and the lesson of the last
/// wrong answer. It only counts for the display (the hint, the streak, the wrong-answer note); the
/// battle's own score is never read from it.
/// </summary>
public sealed class AnswerTally
{
    /// <summary>The enemy and its answer, as the note of a wrong answer says it.</summary>
    public const string EnemyLesson = "ENEMY: ATTACK";
    /// <summary>The box and its answer, as the note of a wrong answer says it.</summary>
    public const string BoxLesson = "BOX: JUMP";

    public int Soldiers { get; private set; }
    public int Crates { get; private set; }
    public int Skills { get; private set; }
    /// <summary>Right answers since the last wrong one (the skill counts as one).</summary>
    public int Streak { get; private set; }
    /// <summary>What the front wanted when the player last answered it wrongly; none once play goes on.</summary>
    public string? Lesson { get; private set; }

    public int Right => Soldiers + Crates;

    public void Clear()
    {
        Soldiers = Crates = Skills = Streak = 0;
        Lesson = null;
    }

    public void Hear(FeelEvent e, bool frontIsEnemy)
    {
        switch (e)
        {
            case FeelEvent.AttackHit: Soldiers++; Streak++; break;
            case FeelEvent.Jump: Crates++; Streak++; break;
            case FeelEvent.SkillFired: Skills++; Streak++; break;
            case FeelEvent.Wrong:
                Streak = 0;
                Lesson = frontIsEnemy ? EnemyLesson : BoxLesson;
                break;
            case FeelEvent.Relive or FeelEvent.GameOver: Lesson = null; break;
        }
    }
}
