using Desktop.Render;

namespace Desktop.Tests;

/// <summary>Where the fonts are found: the packages' own first, then the system's; fallbacks in fontconfig's order with their characters.</summary>
public class FontSourcesTests
{
    private static FontSources.Machine Machine(string[] files, Func<string[], string?> fontConfig) =>
        new(_ => null, files.Contains, fontConfig, "/opt/game");

    [Fact]
    public void The_packages_font_beside_the_program_wins_and_fontconfig_is_not_asked()
    {
        var asked = 0;
        var m = Machine(["/opt/game/fonts/DejaVuSans-Bold.ttf", "/usr/share/x.ttf"], _ => { asked++; return "/usr/share/x.ttf"; });
        Assert.Equal("/opt/game/fonts/DejaVuSans-Bold.ttf", FontSources.MainFont(m));
        Assert.Equal(0, asked);
    }

    [Fact]
    public void Without_one_the_systems_first_readable_match_is_taken()
    {
        // a bitmap font fontconfig offers first is passed over; no answer at all is no font
        var m = Machine(["/usr/share/fonts/a.pcf.gz", "/usr/share/fonts/b.ttf"],
            args => args[^1] == "DejaVu Sans:bold" ? "/usr/share/fonts/a.pcf.gz" : "/usr/share/fonts/b.ttf");
        Assert.Equal("/usr/share/fonts/b.ttf", FontSources.MainFont(m));
        Assert.Null(FontSources.MainFont(Machine([], _ => null)));
    }

    [Fact]
    public void Fallbacks_keep_fontconfigs_order_and_characters_and_only_files_the_game_reads()
    {
        var m = Machine(["/f/latin.ttf", "/f/cjk.ttc", "/f/bitmap.pcf"],
            _ => "/f/latin.ttf\t20-7e a0-ff\n/f/bitmap.pcf\t20-7e\n/f/gone.ttf\t20-7e\n/f/cjk.ttc\t4e00-9fff 3000\n");
        var fallbacks = FontSources.Fallbacks(m);
        Assert.Equal(["/f/latin.ttf", "/f/cjk.ttc"], fallbacks.Select(f => f.Path));
        var cjk = fallbacks[1].Has!;
        Assert.True(cjk.Contains(0x540D) && cjk.Contains(0x3000) && cjk.Contains(0x4E00) && cjk.Contains(0x9FFF));
        Assert.False(cjk.Contains(0x41) || cjk.Contains(0x3001) || cjk.Contains(0xA000));
    }

    [Fact]
    public void A_collections_first_font_is_moved_to_the_start_and_its_tables_stay_in_place()
    {
        // "ttcf", version, one font whose directory (one table) sits at 16, then the table at 44
        byte[] file =
        [
            .. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16,
            0, 1, 0, 0, 0, 1, 0, 16, 0, 0, 0, 0, .. "cmap"u8, 1, 2, 3, 4, 0, 0, 0, 44, 0, 0, 0, 4,
            9, 9, 9, 9,
        ];
        var alone = FontFile.Standalone(file);
        Assert.Equal(file[16..44], alone[..28]);
        Assert.Equal(file[28..], alone[28..]);
        byte[] plain = [0, 1, 0, 0, 0, 0];
        Assert.Same(plain, FontFile.Standalone(plain));
    }
}
