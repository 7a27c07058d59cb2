using BenchmarkDotNet.Attributes;
using Tavo.Autoplay;
using Tavo.Engine.Hosting;
using Tavo.Engine.Input;

namespace Tavo.Bench;

/// <summary>
/// One frame of the bot's thinking on the shipped crowd level while it flees: today's bot (the expert,
/// the baseline) against the human-model players, which also check what is on screen, judge their aim
/// a moment ahead and steer through a hand. The world is held still so each call sees the same scene;
/// the frame number moves on so the hand's timers run.
/// </summary>
[MemoryDiagnoser]
public class BotFrameBenchmarks
{
    private HeadlessHost? _host;
    private AutoplayBot? _bot;
    private InputState? _input;
    private string _prefs = string.Empty;
    private int _frame;

    [GlobalSetup(Target = nameof(Expert))]
    public void SetupExpert() => Setup(AutoplaySkill.Expert);

    [GlobalSetup(Target = nameof(Casual))]
    public void SetupCasual() => Setup(AutoplaySkill.Casual);

    [GlobalSetup(Target = nameof(Novice))]
    public void SetupNovice() => Setup(AutoplaySkill.Novice);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        CorePlay.Clean(_prefs);
    }

    [Benchmark(Baseline = true)]
    public bool Expert() => Think();

    [Benchmark]
    public bool Casual() => Think();

    [Benchmark]
    public bool Novice() => Think();

    private bool Think()
    {
        _bot!.Poll(_frame++, _input!);
        return _bot.Holding;
    }

    private void Setup(AutoplaySkill skill)
    {
        _host = CorePlay.StartLevel(6, out _, out _prefs);
        // Every robot counts as near: the bot flees all the time, scoring every direction.
        GameMain.Ins.userCfg!.Robot_Catch_Distance = 1000f;
        var limits = skill == AutoplaySkill.Expert ? null : HumanSkillTable.Shipped.For(skill);
        _bot = new AutoplayBot(limits: limits, seed: 7);
        _host.Runtime.InputSource = _bot;
        _host.Step(60);
        _input = _host.Runtime.Input;
        _frame = _host.Frames;
    }
}
