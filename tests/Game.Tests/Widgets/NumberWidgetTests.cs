/*
 * Checks the widgets that show numbers as digit pictures, and with them a progress bar and the
 * labels that follow objects across cameras. Font maps the keys "0" to "9" to ten distinct
 * sprites, and Shown turns a slot's sprite back into its digit, so a layout can be compared as a
 * short string such as "--42". The number widgets need their font, alignment and slots set before
 * Value is written, since writing Value is what draws. Effects that run over time are advanced
 * with Tick, at 60 frames to the second.
 */
using System.Numerics;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Cameras;
using Tavo.Engine.Mathematics;
using Tavo.Engine.UI;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Widgets;

public sealed class NumberWidgetTests : GameTestBase
{
    /// <summary>
    /// One separate sprite for each digit, so its place in the array tells which digit a slot
    /// shows. The pixel data is 8 × 12 pixels at 4 bytes each.
    /// </summary>
    private readonly Sprite[] _digits = Enumerable.Range(0, 10)
        .Select(_ => new Sprite(new Texture(8, 12, new byte[8 * 12 * 4]), new Rect(0, 0, 8, 12), new Vector2(0.5f, 0.5f)))
        .ToArray();

    private NumFont Font()
    {
        var f = Create("Font").AddComponent<NumFont>();
        for (var i = 0; i < 10; i++)
        {
            f.SetSprite(i.ToString(System.Globalization.CultureInfo.InvariantCulture), _digits[i]);
        }

        return f;
    }

    // What a slot shows: its digit, or "-" when inactive.
    private string Shown(Image? slot) => slot!.SceneObject.ActiveSelf ? Array.IndexOf(_digits, slot.Sprite).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";

    /// <summary>
    /// Slots are added in reading order, so numbers[0] is the leftmost character of the expected
    /// strings.
    /// </summary>
    private UINumber Number(int slots, UINumber.AlignType align, bool zeros)
    {
        var o = Create("Number");
        o.AddComponent<RectTransform>();
        var n = o.AddComponent<UINumber>();
        n.font = Font();
        n.align = align;
        n.showZreo = zeros;
        for (var i = 0; i < slots; i++)
        {
            var slot = Create("Slot" + i, o);
            slot.AddComponent<RectTransform>();
            n.numbers.Add(slot.AddComponent<Image>());
        }

        return n;
    }

    /// <summary>
    /// Zero has to give one digit, not an empty list. The largest long covers all 19 digits, where
    /// a detour through floating point would lose the last ones.
    /// </summary>
    [Theory]
    [InlineData(0L, new long[] { 0 })]
    [InlineData(907L, new long[] { 9, 0, 7 })]
    [InlineData(5L, new long[] { 5 })]
    [InlineData(1000000000000L, new long[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(9223372036854775807L, new long[] { 9, 2, 2, 3, 3, 7, 2, 0, 3, 6, 8, 5, 4, 7, 7, 5, 8, 0, 7 })]
    public void SplitNum_gives_the_decimal_digits_most_significant_first(long num, long[] digits)
    {
        var b = Create().AddComponent<UINumBase>();
        Assert.Equal(digits, b.splitNum(num));
    }

    /// <summary>
    /// Right alignment leaves spare slots in front, and showZreo fills them with 0; on the left it
    /// changes nothing. A number too long for its slots keeps its leading digits, so 12345 in three
    /// slots shows 123. A negative value is drawn as 0.
    /// </summary>
    [Theory]
    [InlineData(4, UINumber.AlignType.rihgt, false, 42L, "--42")]
    [InlineData(4, UINumber.AlignType.rihgt, true, 42L, "0042")]
    [InlineData(3, UINumber.AlignType.rihgt, false, 12345L, "123")]
    [InlineData(4, UINumber.AlignType.left, false, 42L, "42--")]
    [InlineData(4, UINumber.AlignType.left, true, 42L, "42--")]
    [InlineData(3, UINumber.AlignType.left, false, 12345L, "123")]
    [InlineData(4, UINumber.AlignType.rihgt, false, -17L, "---0")]
    [InlineData(2, UINumber.AlignType.rihgt, false, 0L, "-0")]
    public void UINumber_lays_out_digits_in_its_slots(int slots, UINumber.AlignType align, bool zeros, long value, string expected)
    {
        var n = Number(slots, align, zeros);
        n.Value = value;
        Assert.Equal(expected, string.Concat(n.numbers.Select(Shown)));
    }

    [Fact]
    public void Writing_the_same_value_again_draws_nothing_and_a_shorter_number_clears_old_slots()
    {
        var n = Number(3, UINumber.AlignType.rihgt, false);
        n.Value = 0;
        Assert.Equal("--0", string.Concat(n.numbers.Select(Shown)));
        // Removing the sprite leaves a mark: if writing 0 again redrew the number, the sprite
        // would be back.
        n.numbers[2]!.Sprite = null;
        n.Value = 0;
        Assert.Null(n.numbers[2]!.Sprite);
        n.Value = 345;
        // Going from three digits to one must hide the slots that held 3 and 4.
        n.Value = 7;
        Assert.Equal("--7", string.Concat(n.numbers.Select(Shown)));
    }

    /// <summary>
    /// With three digits 20 apart, right alignment puts the last digit at 0, centre the middle one
    /// and left the first. The first digit therefore starts at -40, -20 or 0.
    /// </summary>
    [Theory]
    [InlineData(UINumberX.AlignType.rihgt, new float[] { -40, -20, 0 })]
    [InlineData(UINumberX.AlignType.center, new float[] { -20, 0, 20 })]
    [InlineData(UINumberX.AlignType.left, new float[] { 0, 20, 40 })]
    public void UINumberX_spaces_the_digits_it_makes(UINumberX.AlignType align, float[] xs)
    {
        var o = Create("NumberX");
        o.AddComponent<RectTransform>();
        var n = o.AddComponent<UINumberX>();
        n.font = Font();
        n.align = align;
        n.space = 20f;
        n.Value = 123;

        Assert.Equal(3, o.Transform.ChildCount);
        Assert.Equal(new[] { "0", "1", "2" }, o.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(xs, n.Numbers.Select(i => i!.Transform.LocalPosition.X));
        Assert.Equal(new[] { 1, 2, 3 }, n.Numbers.Select(i => Array.IndexOf(_digits, i!.Sprite)));
        // Each image takes the size of its sprite, 8 by 12.
        Assert.All(n.Numbers, i => Assert.Equal(new Vector2(8, 12), i!.RectTransform!.SizeDelta));

        // Surplus digits are kept for later use: their Image is disabled while the object stays
        // active. UINumber differs here, as it deactivates the slot's object.
        n.Value = 5;
        Assert.Equal(3, o.Transform.ChildCount);
        Assert.Equal(new[] { true, false, false }, n.Numbers.Select(i => i!.Enabled));
        Assert.True(n.Numbers[2]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void UINumberX_reuses_its_children_and_fills_gaps_left_by_children_without_images()
    {
        var o = Create("NumberX");
        o.AddComponent<RectTransform>();
        var first = Create("First", o);
        var image = first.AddComponent<Image>();
        // This child has no Image, so it cannot serve as the second digit. A new child is made for
        // it, which brings the count to three.
        Create("Plain", o);
        var n = o.AddComponent<UINumberX>();
        n.font = Font();
        n.Value = 48;
        Assert.Same(image, n.Numbers[0]);
        Assert.NotNull(n.Numbers[1]);
        Assert.Equal(3, o.Transform.ChildCount);
    }

    [Fact]
    public void The_roller_reaches_half_way_in_half_the_time_and_ends_exactly()
    {
        var o = Create("Gun");
        var n = Number(3, UINumber.AlignType.rihgt, false);
        var gun = o.AddComponent<UINumGun>();
        gun.num = n;
        // Rolls from 0 to 100 in 2 s, which is 120 frames. After 60 the value is near 50, with one
        // either way allowed for rounding; the next 61 go one frame past the end.
        gun.SetData(0, 100, 2);
        Assert.Equal(0, n.Value);
        gun.GunDong();
        Tick(60);
        Assert.InRange(n.Value, 49, 51);
        Tick(61);
        Assert.Equal(100, n.Value);
        Assert.False(gun.IsRolling);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain test
    /// for time &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_roll_without_length_jumps_to_the_end_value(float time)
    {
        var n = Number(4, UINumber.AlignType.rihgt, false);
        var gun = Create("Gun").AddComponent<UINumGun>();
        gun.num = n;
        gun.SetData(10, 2500, time);
        gun.GunDong();
        Tick(1);
        Assert.Equal(2500, n.Value);
        Assert.False(gun.IsRolling);
    }

    [Fact]
    public void NumFont_has_pictures_only_for_single_digits()
    {
        var f = Font();
        Assert.Null(f.NumSprite(10));
        Assert.Null(f.NumSprite(-1));
        Assert.Same(_digits[7], f.NumSprite(7));
        // None of these keys is a single digit, so the null must not reach any entry. " 7" matters
        // most: an ordinary integer parse accepts the leading space and would wipe the picture for
        // 7.
        f.SetSprite("10", null);
        f.SetSprite(" 7", null);
        f.SetSprite("x", null);
        Assert.Same(_digits[7], f.NumSprite(7));
    }

    [Fact]
    public void ProgressBar_fills_once_per_new_value_and_writes_its_text()
    {
        var o = Create("Bar");
        var fill = Create("Fill", o).AddComponent<Image>();
        var label = Create("Label", o).AddComponent<Text>();
        var bar = o.AddComponent<ProgressBar>();
        bar._value = fill;
        bar._num = label;
        // The start value lies outside 0 to 1, so even a first write of 0 differs from it.
        Assert.Equal(-1f, bar.Progress);
        bar.Progress = 0.5f;
        Assert.Equal(0.5f, fill.FillAmount);
        // Changes the fill behind the bar's back; it stays at 0.9 because writing the same
        // progress again is skipped.
        fill.FillAmount = 0.9f;
        bar.Progress = 0.5f;
        Assert.Equal(0.9f, fill.FillAmount);
        bar.SetText("50%");
        Assert.Equal("50%", label.Content);
        // The label is optional: without one, SetText has to return quietly.
        bar._num = null;
        bar.SetText("ignored");
    }

    [Fact]
    public void HUD_followers_track_targets_across_cameras_and_skip_missing_references()
    {
        var worldCam = Create("World").AddComponent<Camera>();
        worldCam.Transform.Position = new Vector3(0f, 5f, -10f);
        worldCam.Transform.LookAt(Vector3.Zero);
        var uiCam = Create("UI").AddComponent<Camera>();
        uiCam.Orthographic = true;
        uiCam.OrthographicSize = 4f;
        uiCam.Transform.Position = new Vector3(100f, 0f, 0f);

        var target = Create("Hero").Transform;
        var label = Create("Label").Transform;
        // The label stands 7 in front of the UI camera. Following moves it across the screen but
        // must keep that depth.
        label.Position = new Vector3(100f, 0f, 7f);
        var hud = HUDMgr.Instance;
        hud.Add("hero", worldCam, target, uiCam, label);
        // The key is already taken, so this second entry, with the roles reversed, must be
        // ignored. If it replaced the first, the label would stop following the target.
        hud.Add("hero", uiCam, label, worldCam, target);

        target.Position = new Vector3(2f, 0f, 3f);
        Tick(1);
        // Each position is projected through its own camera; the two agree in pixels although the
        // world positions are far apart.
        var want = worldCam.WorldToScreenPoint(target.Position);
        var got = uiCam.WorldToScreenPoint(label.Position);
        Assert.True(Vector2.Distance(new Vector2(want.X, want.Y), new Vector2(got.X, got.Y)) < 0.01f);
        Assert.Equal(7f, got.Z, 3);

        var other = Create("Other").Transform;
        other.Position = new Vector3(-3f, 1f, 0f);
        hud.SetTarget("hero", other);
        Tick(1);
        want = worldCam.WorldToScreenPoint(other.Position);
        got = uiCam.WorldToScreenPoint(label.Position);
        Assert.True(Vector2.Distance(new Vector2(want.X, want.Y), new Vector2(got.X, got.Y)) < 0.01f);

        // Once its target is destroyed the entry stays in the count, but the label no longer moves
        // and no error is logged.
        EngineObject.Destroy(other.SceneObject);
        Tick(1);
        var parked = label.Position;
        Tick(2);
        Assert.Equal(parked, label.Position);
        Assert.Equal(1, hud.Count);
        hud.Remove("hero");
        hud.Clear();
        Assert.Equal(0, hud.Count);
        Assert.Empty(Errors);
    }
}
