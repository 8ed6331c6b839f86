/*
 * Plays the shipped game headless with scripted key and pad presses, then checks what the scene
 * dumps, the saved settings and the output say about the control bindings. Each test hands its
 * script to PlayWith, whose "look NAME" lines become scene dumps returned under those names; the
 * assertions run only after the game has quit. Tests that start from a stored set write it through
 * Settings, and those that depend on what the battle lines up fix seed 18. The scripts rely on
 * focus order and waits, so moving a control or changing a delay in the game can break them.
 */
using System.Text.Json;
using Desktop.Tests.Support;
using static Desktop.Tests.FocusPlayTests;

namespace Desktop.Tests;

/// <summary>The settings' controls page on the shipped game: rebinding by pressing, refusals, the defaults, and the stored set.</summary>
public class ControlsPageTests
{
    private const string Page = "Canvas/Controls/panel/";

    /// <summary>From the menu to the controls page: TAB to the gear, ENTER, up from music to KEYS, ENTER.</summary>
    private const string ToThePage = "wait 0.5\nkey TAB\nkey TAB\nkey ENTER\nwait 0.3\nkey UP\nkey ENTER\nwait 0.3";

    /// <summary>
    /// From the menu, a battle on seed 18 that falls at the second crate when the key attacks it:
    /// "battle" looks at the battle as it begins, "fell" at the relive offer.
    /// </summary>
    private static string Falls(string attack) => $"wait 0.5\nkey ENTER\nwait 3.6\nlook battle\nkey D\nwait 0.6\nkey {attack}\nwait 1\nlook fell";

    /// <summary>
    /// The stored set is JSON held as a string inside the settings JSON. Serializing the outer
    /// object escapes the inner quotes, so even "{not json" reaches the game within a well-formed
    /// settings file.
    /// </summary>
    private static string Settings(string controls) => JsonSerializer.Serialize(new Dictionary<string, string> { ["Controls"] = controls });

    /// <summary>
    /// PAUSE has only K and START here, and no other action lists ESCAPE or EAST, so a pause by
    /// either of those cannot come from the stored set.
    /// </summary>
    private const string PauseOnK = """{"ATTACK":{"keys":["LEFT","A"],"pad":["WEST","LB"]},"JUMP":{"keys":["RIGHT","D"],"pad":["SOUTH","RB"]},"SKILL":{"keys":["SPACE","UP","W"],"pad":["NORTH"]},"PAUSE":{"keys":["K"],"pad":["START"]}}""";

    [Fact]
    public void Escape_and_the_east_button_still_pause_a_battle_whose_pause_has_other_keys()
    {
        // Each press toggles the pause: ESCAPE opens it and closes it, EAST opens it again, and K,
        // the stored key, closes it.
        var (run, looks, _, _) = PlayWith("""
            wait 0.5
            key ENTER
            wait 3.6
            key ESCAPE
            look paused
            key ESCAPE
            look resumed
            pad EAST
            look padpaused
            key K
            look kresumed
            """, null, Settings(PauseOnK), "--seed", "18");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("Canvas/UI_Battle/stop", looks["paused"].Showing);
        Assert.DoesNotContain("Canvas/UI_Battle/stop", looks["resumed"].Showing);
        Assert.Contains("Canvas/UI_Battle/stop", looks["padpaused"].Showing);
        Assert.DoesNotContain("Canvas/UI_Battle/stop", looks["kresumed"].Showing);
    }

    /// <summary>
    /// Only ATTACK's keys depart from the defaults: J replaces both LEFT and A.
    /// </summary>
    private const string AttackOnJ = """{"ATTACK":{"keys":["J"],"pad":["WEST","LB"]},"JUMP":{"keys":["RIGHT","D"],"pad":["SOUTH","RB"]},"SKILL":{"keys":["SPACE","UP","W"],"pad":["NORTH"]},"PAUSE":{"keys":["ESCAPE","P"],"pad":["START","EAST"]}}""";

    [Fact]
    public void A_binding_is_taken_by_pressing_it_a_taken_one_is_refused_and_the_set_is_stored()
    {
        // With no stored set, the page opens on its close button and five UPs reach ATTACK's keys.
        // ENTER starts the asking and a refusal ends it, so ENTER is pressed again before J and
        // before LT. RIGHT moves from the keys to the pad buttons of the same action.
        var (run, looks, _, settings) = PlayWith($$"""
            {{ToThePage}}
            look page
            key UP
            key UP
            key UP
            key UP
            key UP
            look attack
            key ENTER
            look asked
            key D
            look refused
            key ENTER
            key J
            look bound
            key RIGHT
            key ENTER
            pad NORTH
            look padrefused
            key ENTER
            pad LT
            look padbound
            key ESCAPE
            wait 0.3
            look closed
            """, null, settings: null);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Equal(Page + "close", looks["page"].Focused);
        Assert.Equal("LEFT  A", looks["page"].Texts[Page + "ATTACK/keys/Text"]);
        // The page shows the pad's face buttons by their letters, not by the stored names: WEST
        // reads X here, and NORTH reads Y in the refusal below.
        Assert.Equal("X  LB", looks["page"].Texts[Page + "ATTACK/pad/Text"]);
        Assert.Equal(Page + "ATTACK/keys", looks["attack"].Focused);
        Assert.Equal("...", looks["asked"].Texts[Page + "ATTACK/keys/Text"]);
        Assert.StartsWith("press a key for ATTACK", looks["asked"].Texts[Page + "word"]);
        Assert.Equal("refused: D is JUMP's", looks["refused"].Texts[Page + "word"]);
        Assert.Equal("LEFT  A", looks["refused"].Texts[Page + "ATTACK/keys/Text"]);
        Assert.Equal("J", looks["bound"].Texts[Page + "ATTACK/keys/Text"]);
        Assert.Equal("refused: Y is SKILL's", looks["padrefused"].Texts[Page + "word"]);
        Assert.Equal("LT", looks["padbound"].Texts[Page + "ATTACK/pad/Text"]);
        Assert.DoesNotContain("Canvas/Controls", looks["closed"].Showing);
        Assert.Equal("Canvas/UI_Main/setting/controls", looks["closed"].Focused);
        // Parsed twice: first the settings file, then the string under "Controls", which is a JSON
        // document of its own.
        var stored = JsonDocument.Parse(JsonDocument.Parse(settings).RootElement.GetProperty("Controls").GetString()!).RootElement;
        Assert.Equal(["J"], stored.GetProperty("ATTACK").GetProperty("keys").EnumerateArray().Select(k => k.GetString()));
        Assert.Equal(["LT"], stored.GetProperty("ATTACK").GetProperty("pad").EnumerateArray().Select(k => k.GetString()));
        // JUMP was never rebound, yet it is stored with its keys in order: the whole set is
        // written, not just the changed action.
        Assert.Equal(["RIGHT", "D"], stored.GetProperty("JUMP").GetProperty("keys").EnumerateArray().Select(k => k.GetString()));
    }

    [Fact]
    public void A_stored_binding_plays_and_shows_on_its_control_until_the_defaults_come_back()
    {
        // J makes the wrong attack on the second crate, so the fall proves the stored key works in
        // play. N and L then lead from the relive offer back to the menu, and one UP from the
        // page's close button reaches the reset.
        var (run, looks, _, settings) = PlayWith($$"""
            {{Falls("J")}}
            key N
            wait 3.5
            key L
            frames 2
            key TAB
            key TAB
            key ENTER
            wait 0.3
            key UP
            key ENTER
            wait 0.3
            key UP
            look reset
            key ENTER
            look defaults
            """, null, Settings(AttackOnJ), "--seed", "18");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Equal("J", looks["battle"].Texts["Canvas/UI_Battle/attack/key"]);
        Assert.Contains("Canvas/UI_Relive", looks["fell"].Showing);
        Assert.Equal(Page + "reset", looks["reset"].Focused);
        Assert.Equal("LEFT  A", looks["defaults"].Texts[Page + "ATTACK/keys/Text"]);
        Assert.Equal("the defaults are back", looks["defaults"].Texts[Page + "word"]);
        // Going back to the defaults removes the entry from the settings instead of storing the
        // default set.
        Assert.DoesNotContain("Controls", settings);
    }

    private const string JumpOnK = """{"ATTACK":{"keys":["LEFT","A"],"pad":["WEST","LB"]},"JUMP":{"keys":["K"],"pad":["SOUTH","RB"]},"SKILL":{"keys":["SPACE","UP","W"],"pad":["NORTH"]},"PAUSE":{"keys":["ESCAPE","P"],"pad":["START","EAST"]}}""";

    [Fact]
    public void The_first_battles_hint_and_countdown_name_the_bound_key_and_the_pads_button_once_it_plays()
    {
        // seed 18 opens on two crates
        var (run, looks, _, _) = PlayWith("""
            wait 0.5
            key ENTER
            wait 1
            look countdown
            wait 2.6
            look hint
            pad RB
            wait 0.6
            look padhint
            """, null, Settings(JumpOnK), "--seed", "18");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        const string Feel = "Canvas/UI_Battle/feel/";
        Assert.Equal("BOX: JUMP  (K)", looks["countdown"].Texts[Feel + "countdown/card/box"]);
        // ATTACK is bound to LEFT and A, and the prompt names A, the later of the two.
        Assert.Equal("ENEMY: ATTACK  (A)", looks["countdown"].Texts[Feel + "countdown/card/enemy"]);
        Assert.Equal("JUMP", looks["hint"].Texts[Feel + "hint/badge/word"]);
        Assert.Equal("K", looks["hint"].Texts[Feel + "hint/badge/key"]);
        // the first crate jumped by the pad: the second is named with the pad's button
        Assert.Equal("JUMP", looks["padhint"].Texts[Feel + "hint/badge/word"]);
        // This A is the pad's SOUTH button, not the A key, which is bound to ATTACK. RB made the
        // jump, but the prompt names SOUTH, the first button listed for JUMP.
        Assert.Equal("A", looks["padhint"].Texts[Feel + "hint/badge/key"]);
        Assert.Equal("A", looks["padhint"].Texts["Canvas/UI_Battle/miss/key"]);
    }

    /// <summary>
    /// The cases cover text that does not parse, missing actions, an unknown key name and one key
    /// given to two actions. The second case lacks JUMP, SKILL and PAUSE, but the expected reason
    /// names JUMP.
    /// </summary>
    [Theory]
    [InlineData("{not json", "not JSON")]
    [InlineData("""{"ATTACK":{"keys":["J"],"pad":["WEST"]}}""", "no keys and pad buttons for JUMP")]
    [InlineData("""{"ATTACK":{"keys":["NOPE"],"pad":["WEST"]},"JUMP":{"keys":["D"],"pad":["SOUTH"]},"SKILL":{"keys":["W"],"pad":["NORTH"]},"PAUSE":{"keys":["P"],"pad":["START"]}}""", "no key is called \"NOPE\"")]
    [InlineData("""{"ATTACK":{"keys":["D"],"pad":["WEST"]},"JUMP":{"keys":["D"],"pad":["SOUTH"]},"SKILL":{"keys":["W"],"pad":["NORTH"]},"PAUSE":{"keys":["P"],"pad":["START"]}}""", "D is both ATTACK's and JUMP's")]
    public void A_damaged_stored_set_is_one_warning_and_the_defaults_play(string stored, string why)
    {
        var (run, looks, _, _) = PlayWith($$"""
            {{Falls("A")}}
            """, null, Settings(stored), "--seed", "18");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // Both streams are searched, so the check does not depend on which one carries the
        // warning.
        var warnings = (run.Output + run.Errors).Split('\n').Where(l => l.Contains("controls set in the game are damaged", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Contains(why, warnings[0]);
        // The prompt shows that a damaged set is dropped whole: the second case has a valid J for
        // ATTACK, yet A is still the key shown.
        Assert.Equal("A", looks["battle"].Texts["Canvas/UI_Battle/attack/key"]);
        Assert.Contains("Canvas/UI_Relive", looks["fell"].Showing);
    }
}
