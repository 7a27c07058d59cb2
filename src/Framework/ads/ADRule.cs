using Tavo.Engine;

namespace MirnBasic.AD;

/// <summary>
/// What the game asks for at one place of its flow: candidates in order of preference and a cool-down.
/// Loading settles on the first candidate that loads; playing shows it unless the cool-down runs.
/// </summary>
public class ADRule
{
    public const string InCD = "ADRule In CD";
    public const string NoLoad = "ADRule no load";

    public Action<int, string?>? OnPlayResult;

    public Action<int, string?>? OnLoadResult;

    public ADCenter? adcenter;

    public int Id;

    public List<ADOuterwear> Ads = new();

    public float PlayDur;

    private readonly List<(ADBase Unit, Action<ADBase, string?> Load, Action<string?> Result)> _links = new();
    private float nextPlayTime;
    private bool isPlaying;
    private bool loaded = true;
    private int loadcount;
    private ADOuterwear? cur;

    public ADRule()
    {
    }

    public ADRule(ADCenter? center, int id, List<ADOuterwear> ads, float playDur)
    {
        adcenter = center;
        Id = id;
        Ads = ads ?? new List<ADOuterwear>();
        PlayDur = playDur;
    }

    /// <summary>The candidate holding this rule's loaded or playing ad, or null.</summary>
    public ADOuterwear? Current => cur;

    public bool IsPlaying => isPlaying;

    /// <summary>No load of this rule waits for results.</summary>
    public bool Loaded => loaded;

    /// <summary>Real time before which a play is refused.</summary>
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
