/*
 * Runs guide examples against a live engine and compares the short log that each returns with the
 * expected lines, in order. The examples do not drive the engine themselves where time matters:
 * the test hands them a callback that steps it. Files they write go beside the test's preferences
 * file, and faults they provoke are looked up in Errors.
 */
using Tavo.Engine.Hosting;
using Tavo.Game.Tests.Storage;
using Tavo.Guide.Examples;

namespace Tavo.Game.Tests.Guide;

/// <summary>The guide's examples that need a running engine, a real clock or a real preferences file.</summary>
public sealed class GuideEngineExampleTests : DataTestBase
{
    // A square screen, so the collision grid's regions are round numbers.
    protected override EngineOptions CreateOptions()
    {
        var options = base.CreateOptions();
        (options.ScreenWidth, options.ScreenHeight) = (1000, 1000);
        return options;
    }

    [Fact]
    public void A_cool_down_falls_with_real_time_ends_once_and_a_zero_length_cancels() =>
        Assert.Equal(
            new[] { "cooling True 1.00", "half 1.0s 0.50", "ready dash", "cooling False", "ready shield", "unknown 0" },
            CoolDownsExample.Run(s => Step(s)));

    [Fact]
    public void Stored_gold_survives_a_restart_and_a_damaged_file_reads_as_a_new_game()
    {
        var file = Path.Combine(Path.GetDirectoryName(PrefsPath)!, "wallet.json");
        // The damaged file gives 100 again, the same gold as a new game, and not the 125 read
        // after the restart.
        Assert.Equal(new[] { "new game 100 anon", "restarted 125", "damaged 100" }, StoredValuesExample.Run(file));
    }

    [Fact]
    public void A_stored_list_keeps_its_order_across_a_restart_never_reuses_an_id_and_stops_at_a_broken_link()
    {
        var file = Path.Combine(Path.GetDirectoryName(PrefsPath)!, "shelf.json");
        Assert.Equal(new[] { "restarted gold,bronze count 2", "new key shelf_3", "damaged gold" }, StoredListExample.Run(file));
        // The broken link names a key that belongs to something else, so reading stops after gold
        // and bronze is lost from the result.
        Assert.Contains(Errors, e => e.Contains("\"wallet_Gold\" is not a key of this list"));
    }

    [Fact]
    public void Configuration_loads_once_and_a_broken_file_gives_the_defaults_with_an_error_naming_it()
    {
        Assert.Equal(new[] { "tuning 3 4.5 True", "same object True", "broken 1" }, ConfigurationExample.Run(ContentRoot));
        Assert.Contains(Errors, e => e.Contains("Broken.json"));
        // The error must name the broken file alone; the good one loads without complaint.
        Assert.DoesNotContain(Errors, e => e.Contains("Tuning.json"));
    }

    /// <summary>
    /// The callback cuts a wait into steps of 0.05 s, so 0.5 s becomes 10 steps. Rounding keeps a
    /// quotient such as 9.99 from losing a step.
    /// </summary>
    [Fact]
    public void A_tween_helper_reaches_each_height_on_time_and_a_killed_loop_stops_where_it_is() =>
        Assert.Equal(
            new[] { "start 0.00", "opening 0.64", "open 1.00", "stayed 1.00", "done", "folded 0.00", "breathing 1.19", "stopped 1.19", "pulse alive False" },
            TweensExample.Run(Create("Panel").Transform, s => Step(0.05f, (int)MathF.Round(s / 0.05f))));

    [Fact]
    public void The_grid_reports_one_enter_and_one_exit_and_ignores_an_overlap_across_regions() =>
        Assert.Equal(new[] { "enter Coin", "exit Coin" }, CollisionGridExample.Run(name => Create(name), Tick));

    [Fact]
    public void The_cache_finishes_one_item_per_update_keeps_going_past_a_missing_one_and_releases_all() =>
        Assert.Equal(
            new[] { "loaded intro", "loaded outro", "all loaded", "intro says Welcome", "outro error: no asset", "released" },
            AssetCacheExample.Run(ContentRoot));
}
