/*
 * Checks the lookups of GameLocalData over small JSON tables that each test writes through
 * TableHost. Creating the host only puts the files in place; the lookups find rows after Register
 * has run the table initialisers. The tests then compare the values returned and the error lines
 * logged, since a missing table, a malformed table and a malformed constant are reported
 * differently.
 */
using Game.Data;

namespace Game.Tests.Data;

public class TableTests
{
    /// <summary>
    /// Builds the constants table as JSON. The value is stored as text whatever its type, and the
    /// type as its enum number. Values are inserted unescaped, so they must not contain quotes or
    /// backslashes.
    /// </summary>
    private static string Constants(params (Constant Id, string Value, ParseType Type)[] rows) =>
        "[" + string.Join(",", rows.Select(r => $"{{\"id\":{(int)r.Id},\"value\":\"{r.Value}\",\"type\":{(int)r.Type}}}")) + "]";

    [Fact]
    public void Before_the_tables_are_registered_every_lookup_finds_nothing_and_says_nothing()
    {
        using var t = new TableHost(("constants_cnJson", Constants((Constant.Hp, "100", ParseType.Int))));
        Assert.Equal(0, GameLocalData.GetConstantValueI(Constant.Hp));
        Assert.Null(GameLocalData.GetConstantValueA(Constant.Damage));
        Assert.Null(GameLocalData.GetAllSkindbByType());
        Assert.Null(GameLocalData.GetRoute());
        // Looks at entries of every level, not just errors: an early lookup must log nothing.
        Assert.Empty(t.Host.Memory.Entries);
        t.Register();
        // The same lookup that gave 0 now finds the row, so an early miss must not be remembered.
        Assert.Equal(100, GameLocalData.GetConstantValueI(Constant.Hp));
    }

    [Fact]
    public void A_missing_table_is_reported_at_every_lookup_and_gives_nothing()
    {
        using var t = new TableHost();
        t.Register();
        Assert.Equal(0, GameLocalData.GetConstantValueI(Constant.Hp));
        Assert.Equal(0f, GameLocalData.GetConstantValueF(Constant.Mp));
        // Two lookups, two identical lines. This is checked before the other tables are asked for,
        // as they are missing as well.
        Assert.Equal(["TextAsset path :Json/constants_cnJsonis Null", "TextAsset path :Json/constants_cnJsonis Null"], t.Errors);
        Assert.Null(GameLocalData.GetSkindbByID(10001));
        Assert.Null(GameLocalData.GetAllnpcDB());
        Assert.Null(GameLocalData.GetburyDBbyID(1));
    }

    /// <summary>
    /// The expected text joins the four accessors with bars. "1;20" stored as Arry reads 0|0||1,20:
    /// no int, no float, an empty string part, then the array. A single element such as "7" is
    /// accepted for ReliveCosts.
    /// </summary>
    public static TheoryData<Constant, string, ParseType, string> TypedReads => new()
    {
        // constant, value text, stored type, what I / F / S / A give
        { Constant.Hp, "100", ParseType.Int, "100|0||" },
        { Constant.Mp, "12.5", ParseType.Float, "0|12.5||" },
        { Constant.Hp, "hello", ParseType.String, "0|0|hello|" },
        { Constant.Damage, "1;20", ParseType.Arry, "0|0||1,20" },
        { Constant.ReliveCosts, "1;2;3", ParseType.Arry, "0|0||1,2,3" },
        { Constant.ReliveCosts, "7", ParseType.Arry, "0|0||7" },
        { Constant.Mp, "-3", ParseType.Int, "-3|0||" },
    };

    [Theory]
    [MemberData(nameof(TypedReads))]
    public void A_constant_reads_only_through_the_accessor_of_its_type(Constant id, string value, ParseType type, string expected)
    {
        using var t = new TableHost(("constants_cnJson", Constants((id, value, type))));
        t.Register();
        var a = GameLocalData.GetConstantValueA(id);
        // Numbers are formatted with the invariant culture, or 12.5 would read 12,5 on some
        // machines. Join turns a null string into an empty part.
        var got = string.Join("|", GameLocalData.GetConstantValueI(id), GameLocalData.GetConstantValueF(id).ToString(System.Globalization.CultureInfo.InvariantCulture),
            GameLocalData.GetConstantValueS(id), a == null ? "" : string.Join(",", a.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(expected, got);
        Assert.Empty(t.Errors);
        Assert.Equal(0, GameLocalData.GetConstantValueI(Constant.AddHp));
    }

    /// <summary>
    /// "1,5" fails because a comma is no decimal point, and "1;2;" because its last element is
    /// empty. The last two are proper numbers but single ones, which Damage and AddCoin refuse
    /// although ReliveCosts takes them.
    /// </summary>
    [Theory]
    [InlineData(Constant.Hp, "ten", ParseType.Int)]
    [InlineData(Constant.TimeDamage, "1,5", ParseType.Float)]
    [InlineData(Constant.reward, "1;2;", ParseType.Arry)]
    [InlineData(Constant.Damage, "5", ParseType.Arry)]
    [InlineData(Constant.AddCoin, "60", ParseType.Arry)]
    public void A_constant_that_is_no_number_of_its_type_gives_none_with_one_error_line(Constant id, string value, ParseType type)
    {
        using var t = new TableHost(("constants_cnJson", Constants((id, value, type))));
        t.Register();
        // Nine lookups in all, yet one error line: the bad value is reported once, and the
        // accessors of the other types stay silent.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, GameLocalData.GetConstantValueI(id));
            Assert.Equal(0f, GameLocalData.GetConstantValueF(id));
            Assert.Null(GameLocalData.GetConstantValueA(id));
        }
        var error = Assert.Single(t.Errors);
        Assert.Contains(value, error);
    }

    [Theory]
    [InlineData("{\"id\":11001}")]
    [InlineData("[1,2]")]
    [InlineData("[{\"id\":\"11001\",\"value\":\"100\",\"type\":1}]")]
    [InlineData("not json")]
    public void A_table_text_that_is_no_array_of_records_is_skipped_with_one_error_line(string text)
    {
        // The sound skin table shows that one bad table does not keep the others from loading.
        using var t = new TableHost(("constants_cnJson", text), ("skin_player_cnJson", "[{\"skin_id\":10001}]"));
        t.Register();
        Assert.Equal(0, GameLocalData.GetConstantValueI(Constant.Hp));
        // Asked twice on purpose: a malformed table is reported once, unlike a missing one, which
        // is reported at each lookup.
        Assert.Equal(0, GameLocalData.GetConstantValueI(Constant.Hp));
        Assert.Contains("Json/constants_cnJson", Assert.Single(t.Errors));
        Assert.NotNull(GameLocalData.GetSkindbByID(10001));
    }

    [Fact]
    public void Skin_lookups_take_the_first_row_of_an_id_and_the_table_is_one_list_in_file_order()
    {
        using var t = new TableHost(("skin_player_cnJson",
            """[{"id":1,"skin_id":10001,"price":0,"extra":true},{"id":2,"skin_id":10002,"price":300},{"id":3,"skin_id":10002,"price":999}]"""));
        t.Register();
        Assert.Equal(300, GameLocalData.GetSkindbByID(10002)!.price);
        Assert.Null(GameLocalData.GetSkindbByID(10009));
        var all = GameLocalData.GetAllSkindbByType()!;
        // Callers share one list instance, so a change made by one would be seen by the next.
        Assert.Same(all, GameLocalData.GetAllSkindbByType());
        Assert.Equal([1, 2, 3], all.Select(r => r.id));
        Assert.Null(all[0].skin_name);
    }

    [Theory]
    [InlineData("""[{"id":4,"obstacle_points":"1,2","model":"Route/Rock"}]""", new[] { 4 })]
    [InlineData("""[{"id":1},{"id":2},{"id":3}]""", new[] { 1, 2, 3 })]
    [InlineData("[]", new int[0])]
    public void A_random_route_is_one_of_the_rows_and_none_without_rows(string table, int[] ids)
    {
        using var t = new TableHost(("route_cnJson", table));
        t.Register();
        // Zero stands for no route. The set must equal the ids exactly, so each row has to turn up
        // and nothing else may; with three rows drawn evenly, 60 draws miss one about once in ten
        // billion runs. GetrouteDB's row joins the same set and must obey the same rule.
        var drawn = Enumerable.Range(0, 60).Select(_ => GameLocalData.GetRoute()?.id ?? 0).Concat([GameLocalData.GetrouteDB()?.id ?? 0]).ToHashSet();
        Assert.Equal(ids.Length == 0 ? [0] : ids.ToHashSet(), drawn);
    }
}
