/*
 * Exercises the static helpers of CommonTool, then the MirnSDK bridge object and FixShader. Each
 * test gets an engine runtime from the base class with seed 1 and a preferences file in a temp
 * folder of its own. Results are compared with fixed values or recomputed independently, and
 * refused input is checked through the Warnings list. Some tests change static state, such as
 * DeviceIdentity.UniqueIdentifier or FixShader.InEditor, which reaches beyond the test object.
 */
using System.Net;
using System.Numerics;
using MirnBasic.Common;
using MirnBasic.SDK;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Framework;

public class CommonToolTests : GameTestBase
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the path is already set even if
    /// CreateOptions is called from there.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tavo-common-" + Guid.NewGuid().ToString("N"));

    protected override Tavo.Engine.Hosting.EngineOptions CreateOptions() => new() { Seed = 1, PreferencesPath = Path.Combine(_folder, "prefs.json") };

    public override void Dispose()
    {
        // The base is disposed first, so the folder is deleted only after the base teardown has
        // run.
        base.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void The_machine_id_is_the_digest_of_the_engines_device_identifier()
    {
        var id = CommonTool.GetMachineID();

        Assert.Equal(CommonTool.GetMD5String(Tavo.Engine.Platform.DeviceInfo.Current.DeviceUniqueIdentifier), id);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(Tavo.Engine.Platform.DeviceInfo.Current.OperatingSystem, CommonTool.GetOsVersion());
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    public void MD5_is_32_lower_case_hex_digits(string text, string digest)
    {
        Assert.Equal(digest, CommonTool.GetMD5String(text));
    }

    [Fact]
    public void The_machine_id_is_the_digest_of_the_device_identifier_computed_once()
    {
        // The replacement must be in place before the first GetMachineID call, because the digest
        // is kept from then on: the second delegate no longer changes the result.
        DeviceIdentity.UniqueIdentifier = () => "abc";
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", CommonTool.GetMachineID());

        DeviceIdentity.UniqueIdentifier = () => "something else";
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", CommonTool.GetMachineID());
    }

    [Fact]
    public void Device_texts_come_from_the_bridge_and_the_engine()
    {
        Assert.Equal("android_Unknow", CommonTool.GetOperators());
        Assert.Equal("android_Unknow", CommonTool.GetPhoneBrand());
        Assert.False(string.IsNullOrWhiteSpace(CommonTool.GetOsVersion()));
    }

    [Fact]
    public void ByteToString_trims_nul_only_when_asked()
    {
        var bytes = new byte[] { 0, (byte)'a', (byte)'b', 0, 0 };
        // Trimming removes NUL bytes at both ends, so the leading zero goes too. A null array
        // gives an empty string.
        Assert.Equal("\0ab\0\0", CommonTool.ByteToString(bytes, false));
        Assert.Equal("ab", CommonTool.ByteToString(bytes, true));
        Assert.Equal(string.Empty, CommonTool.ByteToString(null, true));
    }

    [Fact]
    public void The_local_address_reads_the_same_in_both_forms()
    {
        var text = CommonTool.LocalIPStr();
        var number = CommonTool.LocalIPUInt();
        if (text.Length == 0)
        {
            Assert.Equal(0u, number);
            return;
        }

        var bytes = IPAddress.Parse(text).GetAddressBytes();
        // The first address byte sits in the lowest eight bits: bytes 1, 2, 3, 4 give 0x04030201.
        // With no address found, the text is empty and the number 0.
        Assert.Equal((uint)(bytes[0] | (bytes[1] << 8) | (bytes[2] << 16) | (bytes[3] << 24)), number);
    }

    [Fact]
    public void RandomNums_draws_distinct_numbers_reproducibly_and_clamps_an_oversized_count()
    {
        // The upper bound is exclusive, so ten draws from 10 to 20 must yield each of 10 to 19
        // once. Sorting removes the random order before comparing.
        var first = CommonTool.RandomNums(10, 20, 10);
        Assert.Equal(Enumerable.Range(10, 10), first.Order());

        // Resetting the seed before both draws makes the order repeat as well, which is why these
        // two lists are compared unsorted.
        Runtime.Random.SetSeed(1);
        var a = CommonTool.RandomNums(8, 8);
        Runtime.Random.SetSeed(1);
        Assert.Equal(a, CommonTool.RandomNums(8, 8));

        // Five distinct numbers cannot come from 0 to 2, so the count drops to three and one
        // warning is logged.
        var clamped = CommonTool.RandomNums(3, 5);
        Assert.Equal(new[] { 0, 1, 2 }, clamped.Order());
        Assert.Single(Warnings);
        Assert.Empty(CommonTool.RandomNums(5, 5, 3));
    }

    [Fact]
    public void RandomNumArr_follows_the_weights()
    {
        for (var i = 0; i < 50; i++)
        {
            // An index with weight 0 is not drawn while another has weight. When the weights are
            // all zero, the last index is returned.
            Assert.Equal(2, CommonTool.RandomNumArr(new[] { 0, 0, 5 }));
            Assert.Equal(2, CommonTool.RandomNumArr(new[] { 0, 0, 0 }));
        }

        var counts = new int[2];
        for (var i = 0; i < 4000; i++)
        {
            counts[CommonTool.RandomNumArr(new[] { 1, 3 })]++;
        }

        // Weights 1 and 3 give index 1 an expected share of 0.75. Over 4000 draws the standard
        // deviation is about 0.007, so the band is wide enough for chance.
        Assert.InRange(counts[1] / 4000f, 0.7f, 0.8f);
        Assert.Equal(-1, CommonTool.RandomNumArr(Array.Empty<int>()));
    }

    [Fact]
    public void The_line_meets_the_plane()
    {
        // The line starts at height 5 and runs straight down, and the plane lies at height 1, so
        // only Y changes. The plane point's X and Z of 9 must not matter.
        var hit = CommonTool.PointOfLineAndPlane(new Vector3(1f, 5f, 2f), new Vector3(0f, -2f, 0f), Vector3.UnitY, new Vector3(9f, 1f, 9f));
        Assert.Equal(new Vector3(1f, 1f, 2f), hit);

        // A direction at right angles to the normal never meets the plane; the line's own point
        // comes back instead of a division by zero.
        var parallel = CommonTool.PointOfLineAndPlane(Vector3.One, Vector3.UnitX, Vector3.UnitY, Vector3.Zero);
        Assert.Equal(Vector3.One, parallel);
    }

    [Fact]
    public void ScaleTexure_keeps_a_right_sized_texture_and_resamples_bilinearly()
    {
        var source = new Texture(2, 1, new byte[] { 0, 0, 0, 255, 200, 100, 40, 255 });
        // A texture that already fits is returned as the same object, so the caller does not get a
        // separate copy.
        Assert.Same(source, CommonTool.ScaleTexure(source, 2, 1));

        var wide = CommonTool.ScaleTexure(source, 4, 1)!;
        Assert.Equal((4, 1), (wide.Width, wide.Height));
        var reds = Enumerable.Range(0, 4).Select(x => wide.Pixels[x * 4]).ToArray();
        // The values match sampling at source position 2 * x / 4 - 0.5, clamped at the edge: -0.5,
        // 0, 0.5 and 1 give reds 0, 0, 100 and 200.
        Assert.Equal(new byte[] { 0, 0, 100, 200 }, reds);
        Assert.All(Enumerable.Range(0, 4), x => Assert.Equal(255, wide.Pixels[(x * 4) + 3]));

        Assert.Null(CommonTool.ScaleTexure(source, 0, 3));
        Assert.Null(CommonTool.ScaleTexure(null, 3, 3));
        Assert.Equal(2, Warnings.Count());
    }

    [Fact]
    public void The_bridge_survives_scene_loads_and_its_native_handles_are_absent()
    {
        var bridge = MirnSDK.Ins;
        Assert.Same(bridge, MirnSDK.Ins);
        Runtime.UnloadScene("Next");
        Assert.True(bridge.IsAlive);
        Assert.Equal("MirnSDK", bridge.SceneObject.Name);

        Assert.Null(bridge.m_tesselTools);
        Assert.Null(bridge.m_CurrentActivity);
        // Reading both absent handles leaves a single warning in total.
        Assert.Single(Warnings);
    }

    [Fact]
    public void FixShader_is_added_only_in_the_editor()
    {
        var go = Create();
        FixShader.Register(go);
        Assert.Null(go.GetComponent<FixShader>());

        FixShader.InEditor = true;
        try
        {
            FixShader.Register(go);
            FixShader.Register(go);
            Assert.Single(go.GetComponents<FixShader>());
        }
        finally
        {
            // InEditor is static, so it must be reset even when an assertion fails, or later tests
            // would add the component too.
            FixShader.InEditor = false;
        }
    }
}
