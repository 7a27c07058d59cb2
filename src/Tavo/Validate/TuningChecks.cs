/*
 * Range-checks a loaded tuning record and appends one problem per broken rule to the caller's
 * list. Check passes each field through Positive, then compares the two jump times with each
 * other. Nothing returns early, so one record can yield several problems.
 */
using System.Globalization;

namespace Tavo.Validate;

/// <summary>
/// The tuning record's numbers must make a playable game: every speed, size, distance and time is
/// positive, and a robot leaps before it falls down. Numbers that are not finite at all are reported
/// once, by <see cref="NumberChecks"/>.
/// </summary>
internal static class TuningChecks
{
    public static void Check(string file, UserCfg cfg, List<ContentProblem> problems)
    {
        Positive(file, nameof(UserCfg.BSUp_Interval_Stand), cfg.BSUp_Interval_Stand, "seconds between balloon steps", problems);
        Positive(file, nameof(UserCfg.BSUp_Speed_Stand), cfg.BSUp_Speed_Stand, "balloon growth per step", problems);
        Positive(file, nameof(UserCfg.BSUp_Speed_Move), cfg.BSUp_Speed_Move, "balloon growth while steering", problems);
        Positive(file, nameof(UserCfg.Player_Move_Speed), cfg.Player_Move_Speed, "speed", problems);
        Positive(file, nameof(UserCfg.Robot_Move_Speed), cfg.Robot_Move_Speed, "speed", problems);
        Positive(file, nameof(UserCfg.Robot_Catch_Speed), cfg.Robot_Catch_Speed, "speed", problems);
        Positive(file, nameof(UserCfg.Robot_Catch_Distance), cfg.Robot_Catch_Distance, "distance", problems);
        Positive(file, nameof(UserCfg.Robot_JumpPrepare_Time), cfg.Robot_JumpPrepare_Time, "time", problems);
        Positive(file, nameof(UserCfg.Robot_Jump_Time), cfg.Robot_Jump_Time, "time", problems);
        // The first two tests keep the comparison to a positive prepare time and a finite jump
        // time. Equal times count as a fault: 0.5 against 0.5 is reported, 0.4 against 0.5 passes.
        if (cfg.Robot_JumpPrepare_Time > 0f && float.IsFinite(cfg.Robot_Jump_Time) && cfg.Robot_JumpPrepare_Time >= cfg.Robot_Jump_Time)
        {
            problems.Add(new ContentProblem(file, $"$.{nameof(UserCfg.Robot_JumpPrepare_Time)}: the leap ({F(cfg.Robot_JumpPrepare_Time)} s) must come before the fall-down ($.{nameof(UserCfg.Robot_Jump_Time)}, {F(cfg.Robot_Jump_Time)} s)"));
        }
    }

    private static void Positive(string file, string field, float value, string what, List<ContentProblem> problems)
    {
        // Zero is rejected along with negatives. The finite test matters for negative infinity,
        // which would otherwise pass as a value below zero.
        if (float.IsFinite(value) && value <= 0f)
        {
            problems.Add(new ContentProblem(file, $"$.{field}: expected a positive {what}, found {F(value)}"));
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point as written in JSON, whatever the machine's
    /// locale; "R" gives text that parses back to the same float.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
