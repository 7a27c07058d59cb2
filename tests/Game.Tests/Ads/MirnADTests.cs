/*
 * Exercises the house-ad client against a real studio server over HTTP. Serve writes an advert
 * list and images into a temporary server folder, Client builds a MirnAD and waits for its list,
 * and Download fetches the images of one position. Requests make progress while Pump polls HTTP
 * and calls OnUpdate on the client, so a test has to pump before it looks at a result. Play units
 * space their shows by game time, which Step moves and Pump does not. BlankPng and Chunk build a
 * valid PNG for the size limit.
 */
using MirnBasic.AD.MirnAD;
using Tavo.Engine;

namespace Tavo.Game.Tests.Ads;

/// <summary>House ads against a real studio server.</summary>
public sealed class MirnADTests : AdsTestBase
{
    private static readonly string ServerImages = Path.Combine(AppContext.BaseDirectory, "Data", "Ads");

    /// <summary>A server whose advert list is <paramref name="adverts"/> (ClientType, image file), images from the studio server's data plus a file that is no image.</summary>
    private async Task<string> Serve(params (int Pos, string Image)[] adverts)
    {
        var dir = ServerFolder("ads" + Guid.NewGuid().ToString("N"));
        foreach (var f in Directory.GetFiles(ServerImages, "*.png"))
        {
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        }

        File.WriteAllText(Path.Combine(dir, "broken.png"), "<html>not an image</html>");
        // One pixel wider than the 2048 limit: a proper PNG that must still be refused.
        File.WriteAllBytes(Path.Combine(dir, "huge.png"), BlankPng(2049, 2));
        // The index gives each advert its own link even where images are shared. The package
        // differs from the client's, so none is left out as the app's own.
        var entries = adverts.Select((a, i) => $$"""{ "ClientType": {{a.Pos}}, "Image": "{{a.Image}}", "LinkUrl": "https://example.com/{{i}}", "Package": "com.other.app{{i}}" }""");
        File.WriteAllText(Path.Combine(dir, "adverts.json"), "{ \"adverts\": [ " + string.Join(", ", entries) + " ] }");
        var server = await StartServer(adsDir: dir);
        return server.Url + "ads/list";
    }

    private MirnAD Client(string url)
    {
        var ad = new MirnAD(url, "com.tavo.game");
        // InFlight at zero also ends the wait, so a failed request does not run into the timeout.
        Pump(() => ad.HaveInfo || ad.channle.InFlight == 0, also: ad.OnUpdate);
        return ad;
    }

    private void Download(MirnAD ad, int pos)
    {
        ad.DownAD(pos);
        Pump(() => ad.channle.InFlight == 0, also: ad.OnUpdate);
    }

    [Fact]
    public async Task The_studio_servers_own_list_leaves_out_this_app_and_keys_adverts_by_position()
    {
        var server = await StartServer();
        var ad = new MirnAD(server.Url + "ads/list", "com.tavo.game");
        // No response has been handled yet: lookups give an empty list, not null.
        Assert.False(ad.HaveInfo);
        Assert.Empty(ad.GetADByPos(1));
        Pump(() => ad.HaveInfo, also: ad.OnUpdate);
        Assert.Equal(3, ad.adlist!.Count);
        Assert.Equal(2, ad.GetADByPos(1).Count);
        Assert.DoesNotContain(ad.adlist, a => a.ImgUrl.EndsWith("tavo.png", StringComparison.Ordinal));
        Assert.Single(ad.GetADByLinkUrl("https://example.com/apps/robot-park"));

        Download(ad, 1);
        Assert.All(ad.GetADByPos(1), a => Assert.True(a.texture!.Width > 0 && a.texture.IsAlive));
        Assert.All(ad.GetADByPos(2), a => Assert.Null(a.texture));
    }

    [Fact]
    public async Task A_failed_list_request_is_logged_and_leaves_no_list()
    {
        var server = await StartServer();
        // The package name is the only difference from the test above, and the request fails on
        // it.
        var ad = new MirnAD(server.Url + "ads/list", "not a package!");
        Pump(() => ad.channle.InFlight == 0, also: ad.OnUpdate);
        Assert.False(ad.HaveInfo);
        Assert.Contains(Errors, e => e.StartsWith("MirnAD MainInfo Error:", StringComparison.Ordinal));
        ad.DownAD(1);
        Assert.Contains(Errors, e => e.StartsWith("DownAD No Info", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Adverts_sharing_an_image_get_one_download_and_one_texture_which_outlives_freeing_one_position()
    {
        var url = await Serve((1, "fizz_runner.png"), (1, "fizz_runner.png"), (2, "fizz_runner.png"), (2, "robot_park.png"));
        var ad = Client(url);
        ad.DownAD(1);
        Assert.Equal(1, ad.channle.InFlight);
        Pump(() => ad.channle.InFlight == 0, also: ad.OnUpdate);
        var shared = ad.adlist![0].texture!;
        // The texture also goes to the advert at index 2, which belongs to position 2, though only
        // position 1 was downloaded.
        Assert.All(ad.GetADByImgUrl(ad.adlist[0].ImgUrl), a => Assert.Same(shared, a.texture));

        // Position 1 is fully downloaded: nothing more is fetched for it.
        ad.DownAD(1);
        Assert.Equal(0, ad.channle.InFlight);

        Download(ad, 2);
        // The texture lives as long as an advert refers to it: position 1 lets go here while index
        // 2 still holds it, and clearing position 2 then frees it.
        ad.ClearRes(1);
        Assert.Null(ad.adlist[0].texture);
        Assert.True(shared.IsAlive);
        Assert.Same(shared, ad.adlist[2].texture);

        ad.ClearRes(2);
        Assert.False(shared.IsAlive);
        Assert.All(ad.adlist, a => Assert.Null(a.texture));
    }

    // A real, blank RGBA image: small on the wire, large once decoded.
    private static byte[] BlankPng(int width, int height)
    {
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // 8 bits per channel and colour type 6 make RGBA; the three bytes left at zero select the
        // standard compression and filter methods and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        var raw = new MemoryStream();
        // The stream must be disposed before raw is read, since only then is the end of the
        // compressed data written.
        using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            // One filter byte, then four bytes per pixel: a width of 2049 gives 8197 bytes.
            var row = new byte[1 + (width * 4)];
            for (var y = 0; y < height; y++)
            {
                z.Write(row);
            }
        }

        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // A chunk is data length, four-letter type, data and checksum. The length counts the data
        // alone.
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        s.Write(head);
        s.Write(data);
        uint crc = 0xFFFFFFFF;
        // The CRC-32 covers type and data but not the length, so it starts at offset 4; for IEND
        // it covers the type only.
        foreach (var b in head.AsSpan(4).ToArray().Concat(data))
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        var c = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(c, ~crc);
        s.Write(c);
    }

    [Fact]
    public async Task An_image_that_is_not_an_image_leaves_the_advert_without_one_and_a_later_pick_retries()
    {
        // Three ways to fail: not a PNG, no such file, and too large.
        var url = await Serve((1, "broken.png"), (1, "missing.png"), (1, "huge.png"));
        var ad = Client(url);
        Download(ad, 1);
        Assert.All(ad.adlist!, a => Assert.Null(a.texture));
        Assert.Contains(Warnings, w => w.Contains("broken.png is not usable"));
        Assert.Contains(Warnings, w => w.Contains("huge.png is not usable (image size 2049x2 is outside 1..2048)", StringComparison.Ordinal));
        Assert.DoesNotContain(true, ad.imgstate.Values);
        // A failed image is not marked as done, so it is fetched again and a second warning
        // appears.
        Download(ad, 1);
        Assert.Equal(2, Warnings.Count(w => w.Contains("broken.png is not usable")));
    }

    [Fact]
    public async Task An_order_unit_offers_the_adverts_of_its_position_in_turn_every_dur_seconds()
    {
        // tavo.png sits at position 2 and must not turn up among the shows.
        var url = await Serve((1, "fizz_runner.png"), (1, "robot_park.png"), (2, "tavo.png"), (1, "balloon_pop.png"));
        var ad = Client(url);
        var unit = ad.CreatPlayer(1, MirnAD.PlayMode.Order, 5f)!;
        var shown = new List<(string Img, float At)>();
        unit.OnPlay = a => shown.Add((Path.GetFileName(a.ImgUrl), Runtime.Clock.Time));
        Step(0.1f, 1);
        ad.OnUpdate();
        Assert.Empty(shown);

        unit.Play();
        ad.OnUpdate();
        // The first pick waits for its image, then shows in the update that delivers it.
        Pump(() => shown.Count == 1, also: ad.OnUpdate);
        // 260 steps of 0.1 s are 26 s: one show at the start and five more about 5 s apart make
        // six.
        for (var i = 0; i < 260; i++)
        {
            Step(0.1f, 1);
            ad.OnUpdate();
            // Finishes a download without moving the clock, so it does not lengthen the gap
            // between shows.
            Pump(() => ad.channle.InFlight == 0, also: ad.OnUpdate);
        }

        Assert.Equal(new[] { "fizz_runner.png", "robot_park.png", "balloon_pop.png", "fizz_runner.png", "robot_park.png", "balloon_pop.png" }, shown.Select(s => s.Img));
        // The outer Skip drops the gap after the first show, which had waited for its image; four
        // gaps remain.
        var gaps = shown.Zip(shown.Skip(1), (a, b) => b.At - a.At).Skip(1).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 4.9f, 5.2f));

        unit.Close();
        ad.OnUpdate();
        Assert.Empty(ad.playunitlist);
    }

    [Fact]
    public async Task A_random_unit_shows_every_advert_once_per_run_of_picks()
    {
        var url = await Serve((1, "fizz_runner.png"), (1, "robot_park.png"), (1, "balloon_pop.png"));
        var ad = Client(url);
        Download(ad, 1);
        var unit = (MirnAD.PlayUnit_Random)ad.CreatPlayer(1, MirnAD.PlayMode.Random, 1f)!;
        var shown = new List<string>();
        unit.OnPlay = a => shown.Add(a.LinkUrl);
        unit.Play();
        while (shown.Count < 12)
        {
            Step(0.25f, 1);
            ad.OnUpdate();
        }

        // Twelve shows are four runs of three. Each run must hold all three adverts, while the
        // order inside a run is free.
        for (var run = 0; run < 4; run++)
        {
            Assert.Equal(3, shown.Skip(run * 3).Take(3).Distinct().Count());
        }

        // Created before the list arrived, a unit has nothing to show.
        var early = new MirnAD(url, "com.tavo.game").CreatPlayer(1, MirnAD.PlayMode.Order, 1f)!;
        Assert.Empty(early.Playlist);
        // A mode the client has no unit for gives null instead of throwing.
        Assert.Null(ad.CreatPlayer(1, (MirnAD.PlayMode)7, 1f));
    }
}
