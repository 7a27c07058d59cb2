namespace Tavo.SoundGen;

/// <summary>A state-variable filter (low, band and high pass at once), cut-off settable per sample.</summary>
internal struct Filter
{
    private double _low;
    private double _band;
    private double _f;
    private double _damp;

    public Filter(double cutoffHz, double resonance)
    {
        _low = 0;
        _band = 0;
        _f = 0;
        _damp = 2 - (2 * resonance);
        SetCutoff(cutoffHz);
    }

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public void SetCutoff(double hz)
    {
        // This filter blows up once f passes √(damp² + 4) − damp: keep a margin below that.
        var limit = 0.95 * (Math.Sqrt((_damp * _damp) + 4) - _damp);
        _f = Math.Min(2 * Dsp.Sin(Math.Min(hz, Dsp.Rate / 4.0) / (2.0 * Dsp.Rate)), limit);
    }

    public void Process(double x)
    {
        _low += _f * _band;
        var high = x - _low - (_damp * _band);
        _band += _f * high;
        Low = _low;
        Band = _band;
        High = high;
    }
}
