using Tavo.Engine;

namespace MirnBasic.AD;

/// <summary>
/// What the game asks for at one place of its flow: candidates in order of preference and a cool-down.
/// Loading settles on the first candidate that loads; playing shows it unless the cool-down runs.
/// Made and rebuilt by <see cref="ADCenter.LoadCfg"/>; main thread only.
/// </summary>
public class ADRule
{
    /// <summary>Play result while the cool-down runs.</summary>
    public const string InCD = "ADRule In CD";

    /// <summary>Play result without a loaded ad (also the load result of a rule without candidates).</summary>
    public const string NoLoad = "ADRule no load";

    /// <summary>
    /// Play results (rule id, error); empty or null is success. The center routes them to
    /// <see cref="ADCenter.OnResult"/>.
    /// </summary>
    public Action<int, string?>? OnPlayResult;

    /// <summary>
    /// Load results (rule id, error); empty or null is success. The center routes them to
    /// <see cref="ADCenter.OnLoadResult"/>.
    /// </summary>
    public Action<int, string?>? OnLoadResult;

    /// <summary>The owning center.</summary>
    public ADCenter? adcenter;

    /// <summary>The rule id the game uses.</summary>
    public int Id;

    /// <summary>The candidates, in order of preference.</summary>
    public List<ADOuterwear> Ads = new();

    /// <summary>Cool-down in seconds of real time after each play request that reached an ad.</summary>
    public float PlayDur;

    private readonly List<(ADBase Unit, Action<ADBase, string?> Load, Action<string?> Result)> _links = new();
    private float nextPlayTime;
    private bool isPlaying;
    private bool loaded = true;
    private int loadcount;
    private ADOuterwear? cur;

    /// <summary>An empty rule without center or candidates.</summary>
    public ADRule()
    {
    }

    /// <summary>A rule over <paramref name="ads"/> (null for none); call <see cref="Init"/> before use.</summary>
    public ADRule(ADCenter? center, int id, List<ADOuterwear> ads, float playDur)
    {
        adcenter = center;
        Id = id;
        Ads = ads ?? new List<ADOuterwear>();
        PlayDur = playDur;
    }

    /// <summary>The candidate holding this rule's loaded or playing ad, or null.</summary>
    public ADOuterwear? Current => cur;

    /// <summary>The rule asked its current ad to play and has not yet seen it end.</summary>
    public bool IsPlaying => isPlaying;

    /// <summary>No load of this rule waits for results.</summary>
    public bool Loaded => loaded;

    /// <summary>Real time since start-up before which a play is refused; 0 until the first play.</summary>
    public float NextPlayTime => nextPlayTime;

    private static float RealTime => EngineRuntime.Current?.Clock.RealtimeSinceStartup ?? 0f;

    /// <summary>Connects the rule to its candidates' units; a unit reports to the rule connected last.</summary>
    public void Init()
    {
        foreach (var ado in Ads)
        {
            var unit = ado?.ADPlayer;
            if (unit == null)
            {
                continue;
            }

            var candidate = ado!;
            Action<ADBase, string?> load = (_, e) => OnADLoad(candidate, e);
            Action<string?> result = e => OnADResult(candidate, e);
            unit.OnLoadOverCall = load;
            unit.OnResult = result;
            _links.Add((unit, load, result));
        }
    }

    /// <summary>
    /// Forgets the current ad and asks every candidate to load; the first success settles the rule, and a failure
    /// is reported only when all have failed (with the last error). A candidate that times out never reports.
    /// </summary>
    public void Load()
    {
        loaded = false;
        cur = null;
        loadcount = 0;
        if (Ads.Count == 0)
        {
            Settle(null, NoLoad);
            return;
        }

        // Index loop: a unit that holds its ad settles the rule during this call.
        for (var i = 0; i < Ads.Count; i++)
        {
            Ads[i].ADPlayer?.Load();
        }
    }

    /// <summary>
    /// Plays the current ad and arms the cool-down; reports <see cref="InCD"/> during the cool-down and
    /// <see cref="NoLoad"/> without a loaded ad. The ad's own results follow through <see cref="OnPlayResult"/>.
    /// </summary>
    public void Play()
    {
        var now = RealTime;
        if (now < nextPlayTime)
        {
            OnPlayResult?.Invoke(Id, InCD);
            return;
        }

        if (cur == null)
        {
            OnPlayResult?.Invoke(Id, NoLoad);
            return;
        }

        isPlaying = true;
        nextPlayTime = now + PlayDur;
        cur.Play();
    }

    /// <summary>Asks the current ad to close (only banners and native ads react) and forgets it.</summary>
    public void Close()
    {
        if (cur == null)
        {
            return;
        }

        // A banner or native unit reports its close while it is still this rule's.
        cur.Close();
        cur = null;
        isPlaying = false;
    }

    /// <summary>Forgets the current ad without closing it (the center closed it itself).</summary>
    public void Forget()
    {
        cur = null;
        isPlaying = false;
    }

    /// <summary>Disconnects the rule before it is discarded.</summary>
    public void Clear()
    {
        foreach (var (unit, load, result) in _links)
        {
            // Only our own links: a unit may have been connected to a newer rule since.
            if (unit.OnLoadOverCall == load)
            {
                unit.OnLoadOverCall = null;
            }

            if (unit.OnResult == result)
            {
                unit.OnResult = null;
            }
        }

        _links.Clear();
        Ads.Clear();
        cur = null;
        isPlaying = false;
        loaded = true;
        loadcount = 0;
    }

    private void OnADLoad(ADOuterwear candidate, string? error)
    {
        if (loaded)
        {
            return;
        }

        loadcount++;
        if (!string.IsNullOrEmpty(error))
        {
            if (loadcount < Ads.Count)
            {
                return;
            }

            Settle(null, error);
            return;
        }

        Settle(candidate, null);
    }

    private void Settle(ADOuterwear? candidate, string? error)
    {
        loaded = true;
        cur = candidate;
        OnLoadResult?.Invoke(Id, error);
    }

    private void OnADResult(ADOuterwear candidate, string? error)
    {
        if (cur == null || cur.Id != candidate.Id)
        {
            return;
        }

        if (!isPlaying)
        {
            // The loaded ad is no longer this rule's.
            cur = null;
            return;
        }

        if (!cur.IsPlaying)
        {
            cur = null;
            isPlaying = false;
        }

        OnPlayResult?.Invoke(Id, error);
    }
}
