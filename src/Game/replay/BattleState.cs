using Game.Battle;

namespace Game.Replays;

/// <summary>
/// The numbers that decide how a battle goes on from a frame: health, gauge and damage with their
/// capacities and clocks, score, coins, relives and steps of play, the locks, the animation counters
/// carried from battle to battle, the line's kinds front first, and how far the random numbers have
/// come since their seed. A replay keeps its <see cref="Hash"/> every few frames, so a check that
/// goes another way finds where the states parted, long before a score differs.
/// </summary>
internal readonly record struct BattleState(
    float Health, float MaxHealth, float Gauge, float MaxGauge, float Damage,
    float DrainClock, float DamageClock,
    int Score, int Coins, int Relives, int PlaySteps,
    bool Playing, bool Locked, bool RiderUp,
    int AttackIndex, int RunIndex,
    int LineLength, int LineKinds, long Draws)
{
    public static BattleState Of(BattleMgr b)
    {
        // one bit a slot, front lowest: a box ("1") is set; the line is eight long at most
        int kinds = 0;
        for (int i = 0; i < b.m_enemyobj.Count && i < 31; i++)
            if (b.m_enemyobj[i].Name == "1") kinds |= 1 << i;
        return new(b.curhp, b.maxHp, b.curmp, b.maxMp, b.damage, b.m_BattleTime, b.m_BattleTime2,
            b.score, b.m_coin, b.relivetimes, b.PlaySteps, b.isgaming, b.islock, b.m_Player?.ActiveSelf == true,
            b.attackindex, b.runindex, b.m_enemyobj.Count, kinds, b.World.Platform.Random.Draws);
    }

    /// <summary>
    /// 32-bit FNV-1a over the values in the order declared, numbers as their little-endian bytes
    /// (floats by their bits): the same on every machine and in every process, and any one value
    /// changed alone always changes it.
    /// </summary>
    public uint Hash()
    {
        var h = new Fnv();
        h.Add(BitConverter.SingleToInt32Bits(Health));
        h.Add(BitConverter.SingleToInt32Bits(MaxHealth));
        h.Add(BitConverter.SingleToInt32Bits(Gauge));
        h.Add(BitConverter.SingleToInt32Bits(MaxGauge));
        h.Add(BitConverter.SingleToInt32Bits(Damage));
        h.Add(BitConverter.SingleToInt32Bits(DrainClock));
        h.Add(BitConverter.SingleToInt32Bits(DamageClock));
        h.Add(Score);
        h.Add(Coins);
        h.Add(Relives);
        h.Add(PlaySteps);
        h.Add((Playing ? 1 : 0) | (Locked ? 2 : 0) | (RiderUp ? 4 : 0));
        h.Add(AttackIndex);
        h.Add(RunIndex);
        h.Add(LineLength);
        h.Add(LineKinds);
        h.Add((int)Draws);
        h.Add((int)(Draws >> 32));
        return h.Value;
    }

    private struct Fnv()
    {
        public uint Value { get; private set; } = 2166136261;

        public void Add(int v)
        {
            for (int i = 0; i < 4; i++)
                Value = (Value ^ (byte)(v >> (8 * i))) * 16777619;
        }
    }
}
