using System.Globalization;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The rules of one game of the crafting minigame: the countdown, sixty seconds of play, stamina, the shared
/// cooldown, forge buffs with their stacks and durations, equipment events and the quality poured into the
/// piece. Randomness comes from the given generator and time only from <see cref="Tick"/>, so a whole game
/// plays without a screen; the workshop screen draws this state and forwards the skill presses.
/// </summary>
public sealed class ForgeGame
{
    public const float PlaySeconds = 60f;
    public const float CountdownSeconds = 4f;
    public const float Cooldown = 1f;
    public const float EventSpeed = 0.4f;
    public const float MaxPower = 100f;
    public const float BacklashCost = 50f;
    public const int EventChance = 5;
    public const int NewAffixChance = 2;

    /// <summary>Buff kinds with fixed parts in the rules: the one granted by a suppressed surge, the one ending the game at three stacks, the one averting a backlash.</summary>
    public const int FocusBuff = 1;
    public const int EndingBuff = 4;
    public const int WardBuff = 5;
    public const int EndingStacks = 3;

    public const int Surge = 0;
    public const int Backlash = 1;

    public const string ReadyText = "准备";
    public const string StartText = "开始";
    public const string OverText = "制作已结束";
    public const string EndText = "制作结束";
    public const string SuppressFailed = "<color=red>压制失败</color>";

    private readonly EquipData _equip;
    private readonly IReadOnlyList<EquipPatrData> _pools;
    private readonly IReadOnlyList<ForgeBuff> _buffs;
    private readonly IUniformRandom _rnd;
    private float _countdown;
    private int _countdownShown;

    public ForgeGame(EquipData equip, IReadOnlyList<EquipPatrData> pools, IReadOnlyList<ForgeBuff> buffs, int artisanLevel, int season, IUniformRandom rnd)
    {
        _equip = equip;
        _pools = pools;
        _buffs = buffs;
        _rnd = rnd;
        DZE = new Euip { Id = equip.Id, Seed = CraftRules.Seed, Lv = artisanLevel, Bl = 0, Sj = season, Type = Items.KindNone, Lock = false };
        pubCD = Cooldown;
    }

    /// <summary>The piece being made; a new game makes a new piece.</summary>
    public Euip DZE { get; }

    public EquipData Equip => _equip;

    public float Power = MaxPower;
    public float allTime;
    public float pubCD;

    /// <summary>Remaining seconds of each stack by buff kind, oldest first; a kind is present only with stacks.</summary>
    public readonly Dictionary<int, List<float>> BuffList = new();

    public int addPz;
    public int MaxBl = CraftRules.OrdinaryCap;
    public int MaxFlv = CraftRules.OrdinaryCap;
    public List<int> afx = [];
    public bool EquipSkill;
    public int esklid = -1;
    public float eskfill;
    public bool over;

    /// <summary>Whether the countdown is over and play has begun.</summary>
    public bool Playing { get; private set; }

    /// <summary>A floating text to show.</summary>
    public event Action<string>? FloatText;

    /// <summary>The piece changed (quality, affixes).</summary>
    public event Action? PieceChanged;

    /// <summary>The game ended; raised once, with the final piece in <see cref="DZE"/>.</summary>
    public event Action? Ended;

    /// <summary>Starts the countdown.</summary>
    public void Begin()
    {
        pubCD = Cooldown;
        Say(ReadyText);
    }

    /// <summary>Advances the game by one frame of <paramref name="dt"/> seconds; false once the game has ended.</summary>
    public bool Tick(float dt)
    {
        if (!Playing)
        {
            _countdown += dt;
            while (_countdownShown < (int)CountdownSeconds && _countdown >= _countdownShown + 1)
            {
                _countdownShown++;
                Say(_countdownShown < CountdownSeconds ? (CountdownSeconds - _countdownShown).ToString(CultureInfo.InvariantCulture) : StartText);
            }
            if (_countdownShown < CountdownSeconds)
                return true;
            StartPlay();
        }
        return PlayFrame(dt);
    }

    private void StartPlay()
    {
        Playing = true;
        BuffList.Clear();
        over = false;
        allTime = 0f;
        Power = MaxPower;
        addPz = 0;
        afx = CraftRules.AffixPool(_equip, _pools);
    }

    private bool PlayFrame(float dt)
    {
        if (allTime >= PlaySeconds || over)
        {
            OverForging();
            return false;
        }
        if (pubCD > 0f)
            pubCD -= dt;
        if (EquipSkill)
        {
            eskfill += EventSpeed * dt;
            if (eskfill > 1f && !ResolveEvent())
                return false;
        }
        addPz = 0;
        foreach (var (kind, stacks) in BuffList)
        {
            var buff = Buff(kind);
            if (buff?.EffType == 0)
                Power = MathF.Min(MaxPower, Power + dt * buff.V * stacks.Count);
            else if (buff?.EffType == 1)
                addPz = buff.V * stacks.Count;
        }
        List<int>? emptied = null;
        foreach (var (kind, stacks) in BuffList)
        {
            for (int i = stacks.Count - 1; i >= 0; i--)
            {
                stacks[i] -= dt;
                if (stacks[i] <= 0f)
                    stacks.RemoveAt(i);
            }
            if (stacks.Count == 0)
                (emptied ??= []).Add(kind);
        }
        if (emptied is not null)
        {
            foreach (int kind in emptied)
                BuffList.Remove(kind);
        }
        allTime += dt;
        return true;
    }

    /// <summary>Whether skill <paramref name="fk"/> can be pressed now as far as its buff requirement goes.</summary>
    public bool Requirement(ForgeSkill fk) => fk.MCons.v <= 0 || BuffList.ContainsKey(fk.MCons.t);

    /// <summary>One press of skill <paramref name="fk"/>.</summary>
    public void MasterSkillBTN(ForgeSkill fk)
    {
        if (pubCD > 0f || !Requirement(fk))
            return;
        if (over)
        {
            Say(OverText);
            return;
        }
        pubCD = Cooldown;
        Power -= fk.Cons;
        if (Power > MaxPower)
            Power = MaxPower;
        if (Power < 0f)
        {
            OverForging();
            return;
        }
        foreach (var effect in fk.Effect)
        {
            int k = At(effect, 0), a = At(effect, 1), b = At(effect, 2), c = At(effect, 3);
            switch (k)
            {
                case 0:
                    if (b == 0)
                    {
                        AddPZ(a + addPz, MaxBl, MaxFlv);
                        Say(Gain(a));
                    }
                    else if (b == 1)
                    {
                        AddPZ(a, CraftRules.BreakthroughCap, CraftRules.BreakthroughCap);
                        Say(Gain(a));
                    }
                    else
                    {
                        AddPZ(a + addPz, MaxBl, MaxFlv);
                        OverForging();
                        return;
                    }
                    break;
                case 1:
                    if (_rnd.Range(0, 100) < a && Buff(b) is { } gained)
                    {
                        bool active = BuffList.ContainsKey(b);
                        int stacks = PushBuff(b);
                        if (b == EndingBuff && active && stacks >= EndingStacks)
                        {
                            OverForging();
                            return;
                        }
                        Say("<color=green>获得【" + gained.Nme + "】</color>");
                        if (gained.EffType == 4 && stacks >= gained.Max)
                        {
                            OverForging();
                            return;
                        }
                    }
                    break;
                case 2:
                    if (_rnd.Range(0, 100) < a && BuffList.TryGetValue(b, out var lose))
                    {
                        if (c == 0)
                            BuffList.Remove(b);
                        else if (c > 0)
                        {
                            lose.RemoveRange(0, Math.Min(c, lose.Count));
                            if (lose.Count == 0)
                                BuffList.Remove(b);
                        }
                        Say("<color=red>失去【" + (Buff(b)?.Nme ?? "") + "】</color>");
                    }
                    break;
                case 3:
                    if (BuffList.TryGetValue(b, out var used))
                    {
                        if (used.Count > 0)
                            AddPZ(a * used.Count, MaxBl, MaxFlv);
                        BuffList.Remove(b);
                    }
                    break;
                case 4:
                    if (EquipSkill && esklid == Surge)
                    {
                        EndEvent();
                        PushBuff(FocusBuff);
                        Say("<color=green>获得【" + (Buff(FocusBuff)?.Nme ?? "") + "】</color>");
                    }
                    else
                    {
                        Say(SuppressFailed);
                    }
                    return;
            }
        }
        if (_rnd.Range(0, 100) < EventChance && !EquipSkill)
        {
            eskfill = 0f;
            esklid = _rnd.Range(0, 2);
            EquipSkill = true;
        }
    }

    /// <summary>Pushes one stack of buff <paramref name="kind"/>; an active kind beyond its most stacks loses its oldest. Returns the stacks.</summary>
    private int PushBuff(int kind)
    {
        if (Buff(kind) is not { } buff)
            return 0;
        bool active = BuffList.TryGetValue(kind, out var stacks);
        if (stacks is null)
            BuffList[kind] = stacks = [];
        stacks.Add(buff.Tim);
        if (active && stacks.Count > buff.Max)
            stacks.RemoveAt(0);
        return stacks.Count;
    }

    /// <summary>Resolves the running event; false when it ended the game.</summary>
    private bool ResolveEvent()
    {
        if (esklid == Backlash)
        {
            if (BuffList.ContainsKey(WardBuff))
                PushBuff(FocusBuff);
            else
            {
                Power -= BacklashCost;
                if (Power < 0f)
                {
                    OverForging();
                    return false;
                }
            }
        }
        else
        {
            if (DZE.Bl >= 1)
                DZE.Bl -= _rnd.Range(0, DZE.Bl);
            for (int i = 0; i < DZE.Flvs.Count; i++)
            {
                if (DZE.Flvs[i] >= 1)
                    DZE.Flvs[i] -= _rnd.Range(0, DZE.Flvs[i]);
            }
        }
        PieceChanged?.Invoke();
        EndEvent();
        return true;
    }

    private void EndEvent()
    {
        eskfill = 0f;
        EquipSkill = false;
    }

    /// <summary>
    /// Pours quality <paramref name="v"/> into the piece under caps <paramref name="mbl"/> (base) and
    /// <paramref name="mfl"/> (affix levels); the excess over a cap flows on to another target.
    /// </summary>
    public void AddPZ(int v, int mbl, int mfl)
    {
        var targets = new List<int>(6);
        while (v > 0)
        {
            targets.Clear();
            if (DZE.Bl < mbl)
                targets.Add(-1);
            int i = 0;
            while (i < EquipRules.MaxAffixes && i < DZE.Flvs.Count && DZE.Flvs[i] < mfl)
                targets.Add(i++);
            if (i < EquipRules.MaxAffixes && _rnd.Range(0, 10) <= NewAffixChance && DZE.Fids.Count < EquipRules.MaxAffixes)
                NewAffix(0);
            if (targets.Count > 0)
            {
                int t = targets[_rnd.Range(0, targets.Count)];
                int cap = t < 0 ? mbl : mfl;
                int value = (t < 0 ? DZE.Bl : DZE.Flvs[t]) + v;
                v = value > cap ? value - cap : 0;
                value = Math.Min(value, cap);
                if (t < 0)
                    DZE.Bl = value;
                else
                    DZE.Flvs[t] = value;
                continue;
            }
            if (DZE.Fids.Count >= EquipRules.MaxAffixes)
                return;
            int level = Math.Min(v, mfl);
            if (!NewAffix(level))
                break;
            v -= level;
        }
        PieceChanged?.Invoke();
    }

    /// <summary>Adds the next fixed affix, or one drawn from the pool, at <paramref name="level"/>; false when none is left.</summary>
    private bool NewAffix(int level)
    {
        int count = DZE.Fids.Count;
        int id;
        if (count < _equip.Mustid.Count)
            id = _equip.Mustid[count];
        else if (afx.Count > 0)
        {
            int k = _rnd.Range(0, afx.Count);
            id = afx[k];
            afx.RemoveAt(k);
        }
        else
            return false;
        DZE.Fids.Add(id);
        DZE.Flvs.Add(level);
        return true;
    }

    /// <summary>Ends the game once.</summary>
    public void OverForging()
    {
        if (over)
            return;
        over = true;
        Say(EndText);
        Ended?.Invoke();
    }

    /// <summary>The forge buff of <paramref name="kind"/>, or null for a kind the data set lacks.</summary>
    public ForgeBuff? Buff(int kind) => kind >= 0 && kind < _buffs.Count ? _buffs[kind] : null;

    private void Say(string s) => FloatText?.Invoke(s);

    private static string Gain(int a) => string.Format(CultureInfo.InvariantCulture, "<color=green>品质+{0}</color>", a);

    private static int At(List<int> effect, int i) => i < effect.Count ? effect[i] : 0;
}
