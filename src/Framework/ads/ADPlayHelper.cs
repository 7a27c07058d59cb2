namespace MirnBasic.AD;

/// <summary>
/// Plays a chain of rules as one request: the main rule, then the first follow-up that the check lets
/// through after each result. Only a failure of the main rule fails the chain. Main thread only; dispose it
/// (or <see cref="Release"/>) to stop listening to the center.
/// </summary>
public class ADPlayHelper : IDisposable
{
    /// <summary>Result of loading the main rule; null is success.</summary>
    public Action<string?>? OnLoad;

    /// <summary>Result of the whole chain; null is success.</summary>
    public Action<string?>? OnPlay;

    /// <summary>Whether the rule at an index of the chain is to be played now; absent means always.</summary>
    public Func<int, bool>? OnCheck;

    private readonly ADCenter? m_adcenter;
    private readonly int[] m_ruleids;
    private readonly Action<int, string?> _onLoad;
    private readonly Action<int, string?> _onPlay;
    private bool useing;

    /// <summary>
    /// A chain over <paramref name="ruleids"/> (index 0 the main rule) on <paramref name="adcenter"/>; with a
    /// null center every call does nothing.
    /// </summary>
    public ADPlayHelper(ADCenter? adcenter, int[]? ruleids)
    {
        m_adcenter = adcenter;
        m_ruleids = ruleids ?? Array.Empty<int>();
        _onLoad = OnLoadResult;
        _onPlay = OnPlayResult;
    }

    /// <summary>Subscribed to the center's results.</summary>
    public bool Subscribed => useing;

    /// <summary>
    /// Subscribes to the center's results and loads every rule of the chain; does nothing while subscribed.
    /// </summary>
    public void Load()
    {
        if (useing || m_adcenter == null)
        {
            return;
        }

        useing = true;
        m_adcenter.OnLoadResult += _onLoad;
        m_adcenter.OnResult += _onPlay;
        foreach (var id in m_ruleids)
        {
            m_adcenter.Load(id);
        }
    }

    /// <summary>
    /// Plays the main rule; the chain's results are only handled while subscribed (after <see cref="Load"/>).
    /// </summary>
    public void Play()
    {
        if (m_adcenter == null || m_ruleids.Length == 0)
        {
            return;
        }

        m_adcenter.Play(m_ruleids[0]);
    }

    /// <summary>Unsubscribes from the center; safe to call more than once.</summary>
    public void Release()
    {
        if (!useing)
        {
            return;
        }

        useing = false;
        if (m_adcenter != null)
        {
            m_adcenter.OnLoadResult -= _onLoad;
            m_adcenter.OnResult -= _onPlay;
        }
    }

    /// <summary>Same as <see cref="Release"/>.</summary>
    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    private bool CheckToPlay(int index) => OnCheck?.Invoke(index) ?? true;

    private void OnLoadResult(int ruleid, string? error)
    {
        if (!useing || m_ruleids.Length == 0 || ruleid != m_ruleids[0])
        {
            return;
        }

        if (!string.IsNullOrEmpty(error))
        {
            Release();
        }

        OnLoad?.Invoke(string.IsNullOrEmpty(error) ? null : error);
    }

    private void OnPlayResult(int ruleid, string? error)
    {
        var last = m_ruleids.Length - 1;
        for (var j = 0; j <= last && useing; j++)
        {
            if (m_ruleids[j] != ruleid)
            {
                continue;
            }

            if (j == 0 && !string.IsNullOrEmpty(error))
            {
                Finish(error);
                return;
            }

            if (j == last && j != 0)
            {
                Finish(null);
                return;
            }

            for (var k = j + 1; k <= last; k++)
            {
                if (CheckToPlay(k))
                {
                    m_adcenter!.Play(m_ruleids[k]);
                    return;
                }
            }

            Finish(null);
            return;
        }
    }

    private void Finish(string? error)
    {
        Release();
        OnPlay?.Invoke(string.IsNullOrEmpty(error) ? null : error);
    }
}
