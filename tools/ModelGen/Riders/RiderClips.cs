using ModelGen.Build;
using static ModelGen.Build.Clip;
using static ModelGen.Riders.RiderBody;

namespace ModelGen.Riders;

/// <summary>
/// The rider's animation states. Idles loop and breathe; attacks, the skill moves and the jump are
/// short and hand back to the battle idle. Deaths fall within 0.2 s, when the battle hides the rider
/// after a wrong answer (0.5 s after a deadly contact), and lie still until 0.55 s. A hidden rider's
/// clip waits; when the rider comes back (a relive, the game-over panel) the clip runs on: the
/// rider gets up and returns to the battle idle instead of staying down.
/// </summary>
internal static class RiderClips
{
    public const string BattleIdle = "idle02";
    public const string MenuIdle = "idle03";

    /// <summary>How far the menu idle turns the rider from the line, toward the menu camera (degrees).</summary>
    public const float MenuTurn = 55f;

    /// <summary>A death lies still until <see cref="DownUntil"/>, then gets up by the clip's end.</summary>
    private const float DownUntil = 0.55f, DeathLength = 0.8f;

    public static IEnumerable<Clip> All(Part root, RiderLook look)
    {
        yield return Idle02(root);
        yield return Idle03(root);
        yield return Attack1(root);
        yield return Attack2(root);
        yield return Attack3(root);
        yield return Attack4(root);
        yield return Attack5(root);
        yield return Skill01(root);
        yield return Skill02(root);
        yield return Jump(root);
        yield return Death(root);
        yield return Death2(root);
    }

    /// <summary>Battle idle: a quick breath, the mount paws, the weapon ready.</summary>
    private static Clip Idle02(Part r) => new Clip(r, BattleIdle, 1.0f, loop: true)
        .Move(Mount, K(0), K(0.5, 0, 0.04), K(1.0))
        .Grow(Barrel, K(0, 1, 1, 1), K(0.5, 1.03, 1, 1.03), K(1.0, 1, 1, 1))
        .Turn(Neck, K(0), K(0.5, -5), K(1.0))
        .Turn(Tail, K(0, 0, 0, -12), K(0.5, 0, 0, 12), K(1.0, 0, 0, -12))
        .Turn(LegFL, K(0), K(0.25, -14), K(0.5), K(1.0))
        .Turn(Torso, K(0), K(0.5, 4), K(1.0))
        .Turn(ArmR, K(0), K(0.5, -8), K(1.0))
        .Turn(Cape, K(0), K(0.5, 8), K(1.0));

    /// <summary>
    /// Menu idle: turned side-on to show the skin off, a slow proud breath while rider and mount look
    /// about. The battle idle turns it back to face the line.
    /// </summary>
    private static Clip Idle03(Part r) => new Clip(r, MenuIdle, 2.4f, loop: true)
        .Turn(Body, K(0, 0, MenuTurn), K(2.4, 0, MenuTurn))
        .Move(Mount, K(0), K(0.6, 0, 0.05), K(1.2), K(1.8, 0, 0.05), K(2.4))
        .Grow(Barrel, K(0, 1, 1, 1), K(0.6, 1.03, 1, 1.03), K(1.2, 1, 1, 1), K(1.8, 1.03, 1, 1.03), K(2.4, 1, 1, 1))
        .Turn(Neck, K(0), K(0.6, -8, -10), K(1.2, 0), K(1.8, -8, 10), K(2.4))
        .Turn(Head, K(0), K(1.2, 10), K(2.4))
        .Turn(Tail, K(0, 0, 0, -15), K(0.8, 0, 0, 15), K(1.6, 0, 0, -10), K(2.4, 0, 0, -15))
        .Turn(PHead, K(0), K(0.6, 0, 18), K(1.2), K(1.8, 0, -18), K(2.4))
        .Turn(Torso, K(0), K(0.6, -3), K(1.2), K(1.8, -3), K(2.4))
        .Turn(ArmR, K(0, -35), K(1.2, -45), K(2.4, -35))
        .Turn(Cape, K(0), K(0.6, 10), K(1.2, 2), K(1.8, 10), K(2.4));

    /// <summary>An overhead chop.</summary>
    private static Clip Attack1(Part r) => new Clip(r, "attack1", 0.36f, next: BattleIdle)
        .Turn(ArmR, K(0), K(0.08, -115), K(0.18, 48), K(0.36))
        .Turn(Torso, K(0), K(0.08, -10), K(0.18, 16), K(0.36))
        .Turn(Neck, K(0), K(0.18, 8), K(0.36));

    /// <summary>A wide sweep from right to left.</summary>
    private static Clip Attack2(Part r) => new Clip(r, "attack2", 0.36f, next: BattleIdle)
        .Turn(ArmR, K(0), K(0.08, -40, 70), K(0.2, -40, -85), K(0.36))
        .Turn(Torso, K(0), K(0.08, 0, 28), K(0.2, 0, -32), K(0.36))
        .Turn(Mount, K(0), K(0.2, 0, -6), K(0.36));

    /// <summary>A lunging thrust; the mount surges forward with it.</summary>
    private static Clip Attack3(Part r) => new Clip(r, "attack3", 0.32f, next: BattleIdle)
        .Turn(ArmR, K(0), K(0.07, 28), K(0.16, -42), K(0.32))
        .Move(ArmR, K(0), K(0.16, 0, 0, 0.18), K(0.32))
        .Turn(Torso, K(0), K(0.07, -8), K(0.16, 22), K(0.32))
        .Move(Mount, K(0), K(0.16, 0, 0, 0.25), K(0.32))
        .Turn(LegFL, K(0), K(0.16, -30), K(0.32))
        .Turn(LegBR, K(0), K(0.16, 25), K(0.32));

    /// <summary>A rising upper cut as the mount rears.</summary>
    private static Clip Attack4(Part r) => new Clip(r, "attack4", 0.38f, next: BattleIdle)
        .Turn(ArmR, K(0), K(0.08, 50), K(0.2, -135), K(0.38))
        .Turn(Torso, K(0), K(0.08, 12), K(0.2, -14), K(0.38))
        .Turn(Body, K(0), K(0.2, -14), K(0.38))
        .Move(Body, K(0), K(0.2, 0, 0.2), K(0.38))
        .Turn(LegFL, K(0), K(0.2, -55), K(0.38))
        .Turn(LegFR, K(0), K(0.2, -45), K(0.38));

    /// <summary>A full spin with the weapon held out.</summary>
    private static Clip Attack5(Part r) => new Clip(r, "attack5", 0.42f, next: BattleIdle)
        .Turn(Torso, K(0), K(0.1, 0, 120), K(0.2, 0, 240), K(0.3, 0, 360), K(0.42, 0, 360))
        .Turn(ArmR, K(0), K(0.06, -40, 30), K(0.3, -40, 30), K(0.42))
        .Move(Body, K(0), K(0.15, 0, 0.25), K(0.3), K(0.42))
        .Turn(Tail, K(0), K(0.2, 50), K(0.42));

    /// <summary>The gauge is full: the mount rears and the weapon swells with power.</summary>
    private static Clip Skill01(Part r) => new Clip(r, "skill01", 0.7f, next: BattleIdle)
        .Turn(Body, K(0), K(0.15, -24), K(0.5, -24), K(0.7))
        .Move(Body, K(0), K(0.15, 0, 0.35), K(0.5, 0, 0.35), K(0.7))
        .Turn(LegFL, K(0), K(0.15, -70), K(0.3, -40), K(0.45, -70), K(0.7))
        .Turn(LegFR, K(0), K(0.15, -50), K(0.3, -75), K(0.45, -50), K(0.7))
        .Turn(ArmR, K(0), K(0.15, -130), K(0.5, -130), K(0.7))
        .Grow(WeaponPivot, (0, 1), (0.15, 1.5), (0.3, 1.3), (0.45, 1.5), (0.7, 1))
        .Grow(Person, (0, 1), (0.15, 1.1), (0.5, 1.1), (0.7, 1))
        .Turn(Cape, K(0), K(0.15, 40), K(0.5, 30), K(0.7));

    /// <summary>The skill: a great leap and a ground-shaking slam.</summary>
    private static Clip Skill02(Part r) => new Clip(r, "skill02", 0.6f, next: BattleIdle)
        .Move(Body, K(0), K(0.2, 0, 1.3, 0.3), K(0.34, 0, 0, 0.5), K(0.6))
        .Turn(Body, K(0), K(0.2, -12), K(0.34, 10), K(0.6))
        .Grow(Body, K(0, 1, 1, 1), K(0.34, 1, 1, 1), K(0.4, 1.12, 0.85, 1.12), K(0.6, 1, 1, 1))
        .Turn(ArmR, K(0), K(0.2, -125), K(0.34, 55), K(0.6))
        .Grow(WeaponPivot, (0, 1), (0.2, 1.7), (0.4, 1.7), (0.6, 1))
        .Turn(LegFL, K(0), K(0.2, -60), K(0.34), K(0.6))
        .Turn(LegFR, K(0), K(0.2, -60), K(0.34), K(0.6))
        .Turn(LegBL, K(0), K(0.2, 50), K(0.34), K(0.6))
        .Turn(LegBR, K(0), K(0.2, 50), K(0.34), K(0.6));

    /// <summary>A crouch, a high hop with legs tucked, a squashy landing.</summary>
    private static Clip Jump(Part r) => new Clip(r, "jump", 0.46f, next: BattleIdle)
        .Move(Body, K(0), K(0.05, 0, -0.08), K(0.22, 0, 2.0), K(0.4), K(0.46))
        .Turn(Body, K(0), K(0.1, -16), K(0.32, 12), K(0.42))
        .Grow(Body, K(0, 1, 1, 1), K(0.05, 1.06, 0.92, 1.06), K(0.15, 0.96, 1.06, 0.96), K(0.4, 1, 1, 1), K(0.43, 1.08, 0.9, 1.08), K(0.46, 1, 1, 1))
        .Turn(LegFL, K(0), K(0.12, -75), K(0.32, -75), K(0.4))
        .Turn(LegFR, K(0), K(0.12, -75), K(0.32, -75), K(0.4))
        .Turn(LegBL, K(0), K(0.12, 65), K(0.32, 65), K(0.4))
        .Turn(LegBR, K(0), K(0.12, 65), K(0.32, 65), K(0.4))
        .Turn(Tail, K(0), K(0.2, 45), K(0.4))
        .Move(Person, K(0), K(0.22, 0, 0.12), K(0.4))
        .Turn(ArmL, K(0), K(0.22, -60, 0, 30), K(0.4));

    /// <summary>Knocked back off the ground, the mount topples onto its side.</summary>
    private static Clip Death(Part r) => new Clip(r, "death", DeathLength, next: BattleIdle)
        .Move(Body, K(0), K(0.08, 0, 0.6, -0.9), K(0.2, 0, 0.1, -1.6), K(0.28, 0, 0.2, -1.7), K(0.36, 0, 0.1, -1.8))
        .Turn(Body, K(0), K(0.08, -25, 0, 30), K(0.2, -8, 0, 84), K(0.28, -8, 0, 76), K(0.36, -8, 0, 84))
        .Move(Person, K(0), K(0.1, 0, 0.35, -0.3), K(0.2, 0, 0.2, -0.5))
        .Turn(Person, K(0), K(0.1, -35), K(0.2, -50))
        .Turn(ArmR, K(0), K(0.1, -150), K(0.2, -120))
        .Turn(LegFL, K(0), K(0.1, -40), K(0.2, -20))
        .Turn(LegBL, K(0), K(0.1, 40), K(0.2, 20))
        .Turn(Neck, K(0), K(0.2, -30))
        .ThenRecover(DownUntil, DeathLength);

    /// <summary>A bonk on the crate: a jolt, a recoil, then a dizzy squashed slump.</summary>
    private static Clip Death2(Part r) => new Clip(r, "death2", DeathLength, next: BattleIdle)
        .Turn(Body, K(0), K(0.05, 18), K(0.12, -14), K(0.2, 10), K(0.3, 8))
        .Move(Body, K(0), K(0.05, 0, 0, 0.2), K(0.12, 0, 0.1, -0.5), K(0.2, 0, -0.25, -0.6))
        .Grow(Body, K(0, 1, 1, 1), K(0.12, 1, 1, 1), K(0.2, 1.16, 0.72, 1.16), K(0.3, 1.1, 0.8, 1.1))
        .Turn(Person, K(0), K(0.12, -20), K(0.2, 55), K(0.3, 50))
        .Turn(PHead, K(0), K(0.2, 20, 0, 20), K(0.3, 20, 0, -20), K(0.45, 20, 0, 20))
        .Turn(Neck, K(0), K(0.2, 40))
        .Turn(ArmR, K(0), K(0.2, 60))
        .Turn(LegFL, K(0), K(0.2, 40, 0, 20))
        .Turn(LegFR, K(0), K(0.2, 40, 0, -20))
        .ThenRecover(DownUntil, DeathLength);
}
