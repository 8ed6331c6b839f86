using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Hosting;
using Engine.Platform;
using Engine.Replays;
using Game.Replays;
using Game.UI;

namespace Game.Tests.Hosting;

/// <summary>The game's state lives in its host: no static holds it, and two hosts at once never meet.</summary>
public class GameStateTests
{
    private static readonly Type[] MutableCollections =
        [typeof(List<>), typeof(HashSet<>), typeof(Dictionary<,>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>), typeof(LinkedList<>)];

    /// <summary>
    /// Static fields that can carry a value from one host to another: any that is not read-only, and
    /// read-only ones holding a collection or cache that grows. Tables of constants (read-only arrays
    /// of fixed values, options, colours) and the compiler's delegate caches are no state.
    /// </summary>
    private static IEnumerable<string> MutableStatics(IEnumerable<Type> types) =>
        from t in types
        where t.GetCustomAttribute<CompilerGeneratedAttribute>() == null && !t.IsEnum
        from f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !f.IsLiteral && (!f.IsInitOnly || Grows(f.FieldType))
        select $"{t.FullName}.{f.Name}";

    private static bool Grows(Type type) =>
        type == typeof(TextCache) || type == typeof(StringBuilder)
        || type.IsGenericType && MutableCollections.Contains(type.GetGenericTypeDefinition());

    private static class Holder
    {
        public static int s_count = 1;
        public static readonly List<int> Seen = new();
        public static readonly int[] Table = [1, 2];
        public const int Limit = 3;
    }

    [Fact]
    public void The_check_finds_a_changing_static_and_a_growing_one_and_passes_constants() =>
        Assert.Equal([$"{typeof(Holder).FullName}.s_count", $"{typeof(Holder).FullName}.Seen"], MutableStatics([typeof(Holder)]));

    [Fact]
    public void No_static_field_in_the_game_holds_state() =>
        Assert.Empty(MutableStatics(typeof(GameModule).Assembly.GetTypes()));

    [Fact]
    public void The_engine_shares_between_hosts_only_an_id_counter_per_thread_scratch_and_two_fixed_collections()
    {
        // ResourceStore.s_stores: a process-wide counter that gives each store a distinct id for the shared caches.
        // FileLogSink.t_bytes, LogLine.t_chars: [ThreadStatic] scratch buffers, refilled by every use.
        // TemplateReader.NodeKeys, Node.NoChildren: a fixed set of field names and the empty list every leaf shares, only read.
        // (The current host itself is a read-only AsyncLocal: each flow of control has its own.)
        Assert.Equal(
            ["Engine.Content.ResourceStore.s_stores", "Engine.Content.TemplateReader.NodeKeys", "Engine.Node.NoChildren", "Engine.Platform.FileLogSink.t_bytes", "Engine.Platform.LogLine.t_chars"],
            MutableStatics(typeof(PlatformServices).Assembly.GetTypes()).Order());
    }

    [Fact]
    public void A_host_made_and_dropped_inside_another_s_use_leaves_that_one_current()
    {
        using var outer = new GameSession();
        var profile = Game.Data.GameLocalData.s_PlayerData;
        Assert.NotNull(profile);
        using (var inner = new GameSession(seed: 2))
            Assert.NotSame(profile, Game.Data.GameLocalData.s_PlayerData);
        Assert.Same(profile, Game.Data.GameLocalData.s_PlayerData);
    }

    [Fact]
    public void Two_hosts_on_two_threads_play_different_battles_at_once_each_as_it_would_alone()
    {
        int[] seeds = [5, 6, 5, 6];
        var alone = seeds.Distinct().ToDictionary(s => s, Battle);
        Assert.NotEqual(alone[5], alone[6]);

        var start = new Barrier(seeds.Length);
        var together = new object[seeds.Length];
        var threads = seeds.Select((seed, i) => new Thread(() =>
        {
            start.SignalAndWait();
            try { together[i] = Battle(seed); }
            catch (Exception e) { together[i] = e; } // a thread's fault fails the test, not the test run
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        for (int i = 0; i < seeds.Length; i++) Assert.Equal(alone[seeds[i]], Assert.IsType<byte[]>(together[i]));
    }

    /// <summary>A whole autoplayed battle, as its replay's bytes: every frame, input, mark and the result.</summary>
    private static byte[] Battle(int seed) => ReplayFile.Write(AutoplayedBattle.Record(GameSession.Content, seed, relive: true));
}
