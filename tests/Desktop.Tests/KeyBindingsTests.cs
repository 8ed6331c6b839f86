/*
 * Checks how JSON text becomes lookups from a key or gamepad button to the scene paths it clicks.
 * Each test sends a small document through the local Parse helper, which returns the bindings
 * together with what was logged, so a test can assert both the result and the silence or complaint
 * that came with it. Lookups return ordered lists, because one key may have several candidate
 * controls and the order decides which is tried first.
 */
using Desktop.Input;
using Engine.Platform;

namespace Desktop.Tests;

public class KeyBindingsTests
{
    /// <summary>
    /// The path handed to the parser is only a label for its messages; the JSON itself comes from
    /// the argument, so no file has to exist.
    /// </summary>
    private static (KeyBindings Keys, List<string> Log) Parse(string json)
    {
        var memory = new MemoryLogSink();
        var log = new Log();
        // The sink must be attached before parsing, or the entries the tests assert on would not
        // be captured.
        log.AddSink(memory);
        var keys = KeyBindings.Parse(json, log, "config/keys.json");
        return (keys, memory.Entries.Select(e => $"{Log.LevelName(e.Level)} {e.Text}").ToList());
    }

    [Fact]
    public void Keys_are_matched_by_raylibs_names_in_any_case()
    {
        // The names differ from the lookups in case and underscores: "Right_Shift" is found as
        // RIGHTSHIFT. ESCAPE and Escape are one key, so their two clicks join in file order. The
        // extra "comment" property must pass without a log entry.
        var (keys, log) = Parse("""
            {"comment": "a key with two controls clicks the first that shows",
             "bindings":[{"key":"left","click":"Canvas/UI_Battle/attack"},{"key":"Right_Shift","click":"Canvas/x"},
                         {"key":"ESCAPE","click":"Canvas/stop/resume"},{"key":"Escape","click":"Canvas/pause"}]}
            """);
        Assert.Empty(log);
        Assert.Equal(["Canvas/UI_Battle/attack"], keys.ClicksFor("LEFT"));
        Assert.Equal(["Canvas/x"], keys.ClicksFor("RIGHTSHIFT"));
        Assert.Equal(["Canvas/stop/resume", "Canvas/pause"], keys.ClicksFor("escape"));
        // An unbound key gives an empty list, not null.
        Assert.Empty(keys.ClicksFor("UP"));
    }

    // file -> bindings kept, a part of the one log line
    public static TheoryData<string, int, string> Faulty => new()
    {
        { "not json", 0, "is not valid JSON" },
        { """{"keys":[]}""", 0, "needs {\"bindings\": [...]}" },
        { """{"bindings":[{"key":"A"},{"key":"B","click":"Canvas/b"}]}""", 1, "binding 1 needs a \"key\" and a \"click\"" },
        { """{"bindings":[{"key":"NOPE","click":"Canvas/a"},{"key":"B","click":"Canvas/b"}]}""", 1, "no key is called \"NOPE\"" },
        { """{"bindings":[],"screens":{"UI_Main":[{"click":"Canvas/a"},{"key":"B","click":"Canvas/b"}]}}""", 1, "UI_Main binding 1 needs a \"key\"" },
        { """{"bindings":[{"key":"B","click":"Canvas/b"}],"screens":{"UI_Main":{"key":"B"}}}""", 1, "screen UI_Main needs a list" },
        { """{"bindings":[{"key":"B","click":"Canvas/b"}],"screens":[]}""", 1, "\"screens\" needs" },
        { """{"bindings":[{"key":"B","click":"Canvas/b"}],"pad":[{"button":"TRIANGLE","click":"Canvas/a"}]}""", 1, "pad binding 1: no gamepad button is called \"TRIANGLE\"" },
        { """{"bindings":[{"key":"B","click":"Canvas/b"}],"pad":[{"key":"SOUTH","click":"Canvas/a"}]}""", 1, "pad binding 1 needs a \"button\"" },
        { """{"bindings":[{"key":"B","click":"Canvas/b"}],"pad":{}}""", 1, "\"pad\" needs a list" },
    };

    [Fact]
    public void The_other_screens_keys_follow_the_battles_so_a_battle_control_comes_first()
    {
        var (keys, log) = Parse("""
            {"bindings":[{"key":"ESCAPE","click":"Canvas/UI_Battle/Button"}],
             "screens":{"UI_Skin":[{"key":"Escape","click":"Canvas/UI_Skin/Button"},{"key":"LEFT","click":"Canvas/UI_Skin/stepper/prev"}],
                        "UI_Main":[{"key":"ENTER","click":"Canvas/UI_Main/start"}]}}
            """);
        Assert.Empty(log);
        Assert.Equal(["Canvas/UI_Battle/Button", "Canvas/UI_Skin/Button"], keys.ClicksFor("ESCAPE"));
        // LEFT is bound only under a screen, yet it is found without naming that screen.
        Assert.Equal(["Canvas/UI_Skin/stepper/prev"], keys.ClicksFor("LEFT"));
        Assert.Equal(["Canvas/UI_Main/start"], keys.ClicksFor("ENTER"));
    }

    [Fact]
    public void Gamepad_buttons_are_bound_apart_from_the_keys_by_their_place_on_the_pad()
    {
        var (keys, log) = Parse("""
            {"bindings":[{"key":"A","click":"Canvas/UI_Battle/attack"}],
             "pad":[{"button":"west","click":"Canvas/UI_Battle/attack"},{"button":"Dpad-Up","click":"Canvas/UI_Battle/skill"}]}
            """);
        Assert.Empty(log);
        Assert.Equal(["Canvas/UI_Battle/attack"], keys.PadClicksFor("WEST"));
        // "Dpad-Up" matches DPAD_UP, so a hyphen and an underscore do not tell names apart.
        Assert.Equal(["Canvas/UI_Battle/skill"], keys.PadClicksFor("DPAD_UP"));
        // Neither lookup sees the other's entries.
        Assert.Empty(keys.ClicksFor("WEST"));
        Assert.Empty(keys.PadClicksFor("A"));
    }

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_faulty_file_is_one_log_line_and_its_good_entries_still_count(string json, int kept, string expected)
    {
        var (keys, log) = Parse(json);
        Assert.Equal(kept, keys.Clicks.Count);
        // Single fails on a second entry as well as on none, so one fault must not set off
        // follow-up messages.
        var line = Assert.Single(log);
        Assert.Contains("config/keys.json", line);
        Assert.Contains(expected, line);
        // Rows that keep a binding all keep B, whether it stands beside the faulty entry or in
        // another section.
        if (kept > 0) Assert.Equal(["Canvas/b"], keys.ClicksFor("B"));
    }
}
