/*
 * Checks the whole life of a loaded asset: which paths are refused, how files become assets, how
 * handles share and count them, and when background loads complete. Tests write files with Put,
 * load them through Loader or Resources, and then read the handle, the reference count and the
 * recorded errors. Handles to one path share one cached asset, which is unloaded when the last
 * reference goes. Background loads need engine frames to complete, so those tests call Tick or
 * TickUntil before they look at the result.
 */
using Tavo.Engine.Assets;
using Tavo.Engine.Serialization;

namespace Tavo.Engine.Tests.Assets;

public sealed class LoaderTests : AssetTestBase
{
    [Theory]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("C:/Windows/win.ini", "absolute")]
    [InlineData("\\\\server\\share\\x.txt", "absolute")]
    [InlineData("../outside.txt", "'..'")]
    [InlineData("Assets/../../outside.txt", "'..'")]
    [InlineData("Assets\\..\\x.txt", "'..'")]
    [InlineData("", "empty")]
    public void Refused_paths_give_an_empty_handle_and_one_clear_log_line(string path, string reason)
    {
        // The file really exists where two of the climbing paths lead, so a refusal cannot be
        // mistaken for a missing file.
        File.WriteAllText(Path.Combine(Scratch, "outside.txt"), "secret");
        foreach (var handle in new AssetHandle[] { Loader.Load<TextAsset>(path), Loader.LoadAsync<TextAsset>(path) })
        {
            // Even the background load is done at once here, because a refused path is never
            // queued.
            Assert.True(handle.IsDone);
            Assert.Null(handle.Asset);
            Assert.Equal(AssetStatus.Failed, handle.Status);
            Assert.Contains(reason, handle.Error);
        }

        var errors = Errors.ToList();
        // One line for the direct load and one for the background load.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains(reason, e));
    }

    [Fact]
    public void Links_that_leave_the_content_folder_are_refused_and_links_inside_it_are_followed()
    {
        var outside = Path.Combine(Scratch, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        Put("Assets/real/inside.txt", "inside");
        Directory.CreateDirectory(Path.Combine(ContentRoot, "Assets"));
        Directory.CreateSymbolicLink(Path.Combine(ContentRoot, "Assets", "out"), outside);
        // This links the file itself, where the link above replaces a folder on the way to it;
        // both forms have to be caught.
        File.CreateSymbolicLink(Path.Combine(ContentRoot, "Assets", "secret.txt"), Path.Combine(outside, "secret.txt"));
        // A relative link that climbs out.
        File.CreateSymbolicLink(Path.Combine(ContentRoot, "Assets", "climb.txt"), "../../outside/secret.txt");
        Directory.CreateSymbolicLink(Path.Combine(ContentRoot, "Assets", "alias"), Path.Combine(ContentRoot, "Assets", "real"));

        // The last path climbs from content/Assets by two levels to the scratch folder, where
        // "outside" lies.
        foreach (var path in new[] { "Assets/out/secret.txt", "Assets/secret.txt", "Assets/climb.txt" })
        {
            var h = Loader.Load<TextAsset>(path);
            Assert.Null(h.Asset);
            Assert.Contains("link", h.Error);
        }

        Assert.Equal(3, Errors.Count());
        // The alias is a link too but ends inside the content folder, so being a link is not in
        // itself a reason to refuse.
        Assert.Equal("inside", Loader.Load<TextAsset>("Assets/alias/inside.txt").Asset!.Text);
    }

    [Fact]
    public void A_path_loaded_and_let_go_is_checked_again_when_a_link_replaced_its_folder()
    {
        var outside = Path.Combine(Scratch, "elsewhere");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "notes.txt"), "secret");
        Put("Assets/swap/notes.txt", "inside");
        var first = Loader.Load<TextAsset>("Assets/swap/notes.txt");
        var again = Loader.Load<TextAsset>("Assets/swap/notes.txt");
        Assert.Same(first.Asset, again.Asset);
        // Both handles must go, otherwise the next load would be answered from the cache and the
        // path would not be looked at again.
        first.Release();
        again.Release();

        Directory.Delete(Path.Combine(ContentRoot, "Assets", "swap"), true);
        Directory.CreateSymbolicLink(Path.Combine(ContentRoot, "Assets", "swap"), outside);
        var later = Loader.Load<TextAsset>("Assets/swap/notes.txt");

        // The path was good a moment ago, so a remembered verdict would let this load through; it
        // has to be checked anew.
        Assert.Null(later.Asset);
        Assert.Contains("link", later.Error);
    }

    [Fact]
    public void Missing_files_and_wrong_types_fail_with_the_path_named()
    {
        Put("Assets/notes.txt", "hello");
        var missing = Loader.Load<TextAsset>("Assets/none.txt");
        var wrong = Loader.Load<Template>("Assets/notes.txt");
        // This file does not exist either, but the message is about its type: the extension is
        // judged before the disk is read.
        var unknown = Loader.Load<Texture>("Assets/model.fbx");
        Assert.Null(missing.Asset);
        Assert.Null(wrong.Asset);
        Assert.Null(unknown.Asset);
        Assert.Collection(
            Errors,
            e => Assert.Contains("'Assets/none.txt': no such file", e),
            e => Assert.Contains("'Assets/notes.txt': '.txt' files load as TextAsset, not as Template", e),
            e => Assert.Contains("'.fbx' files are not a known asset type", e));
    }

    [Fact]
    public void Loads_are_cached_by_path_and_counted_until_the_last_handle_is_released()
    {
        // The text starts with a byte order mark, which must not show up in the loaded string.
        Put("Assets/notes.txt", "\uFEFFhello");
        var a = Loader.Load<TextAsset>("Assets/notes.txt");
        // The doubled slash and the "." are tidied away first, so both spellings share one cache
        // entry.
        var b = Loader.Load<TextAsset>("Assets//./notes.txt");
        Assert.Same(a.Asset, b.Asset);
        Assert.Equal("hello", a.Asset!.Text);
        Assert.Equal("notes", a.Asset.Name);
        Assert.Equal("Assets/notes.txt", a.Asset.ProjectPath);
        Assert.Equal(2, Loader.ReferenceCount("Assets/notes.txt"));

        var asset = a.Asset;
        a.Release();
        // A second release of the same handle must not count, or it would take away the reference
        // that b still holds.
        a.Release();
        Assert.Null(a.Asset);
        Assert.Equal(AssetStatus.Released, a.Status);
        Assert.True(asset);
        b.Release();
        // The asset is unloaded inside the last Release, without waiting for a frame.
        Assert.False(asset);
        Assert.Equal(0, Loader.LoadedCount);

        var again = Loader.Load<TextAsset>("Assets/notes.txt");
        // A new object is built; the unloaded one is not brought back to life.
        Assert.NotSame(asset, again.Asset);
    }

    [Fact]
    public void Background_loads_complete_on_the_main_thread_in_a_later_frame()
    {
        Put("Assets/notes.txt", "hello");
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<(int Frame, int Thread, string? Text)>();
        var h = Loader.LoadAsync<TextAsset>("Assets/notes.txt");
        // The callback notes its thread and the text, which shows that it runs on the main thread
        // with the asset already in place.
        h.Completed += x => calls.Add((Runtime.Clock.FrameCount, Environment.CurrentManagedThreadId, ((AssetHandle<TextAsset>)x).Asset?.Text));
        Assert.False(h.IsDone);
        // The pause gives the background read time to finish, yet no callback may run before a
        // frame does.
        Thread.Sleep(20);
        Assert.Empty(calls);
        TickUntil(() => h.IsDone);
        Assert.Single(calls);
        Assert.Equal(mainThread, calls[0].Thread);
        Assert.Equal("hello", calls[0].Text);

        // Already cached: still a later frame, never inside the call.
        var frame = Runtime.Clock.FrameCount;
        var second = Loader.LoadAsync<TextAsset>("Assets/notes.txt");
        var secondDone = -1;
        second.Completed += _ => secondDone = Runtime.Clock.FrameCount;
        Assert.False(second.IsDone);
        Tick();
        // The callback still sees the number read before Tick, so completions run before the frame
        // count goes up.
        Assert.Equal(frame, secondDone);
        Assert.Same(h.Asset, second.Asset);

        // A listener added after completion runs next frame, once.
        var late = 0;
        h.Completed += _ => late++;
        Assert.Equal(0, late);
        // The first frame would be enough to run the listener; the second shows that it does not
        // run again.
        Tick(2);
        Assert.Equal(1, late);
        // One reference for each of the two handles; the late listener added none.
        Assert.Equal(2, Loader.ReferenceCount("Assets/notes.txt"));
    }

    [Fact]
    public void A_synchronous_load_overtakes_a_pending_background_load_of_the_same_file()
    {
        // Robot.prefab is a fixture file copied into the content folder.
        Put("Assets/Robot.prefab", Fixture("Robot.prefab"));
        var pending = Loader.LoadAsync<Template>("Assets/Robot.prefab");
        SceneObject? made = null;
        pending.Completed += h => made = ((AssetHandle<Template>)h).Asset!.Instantiate();
        var now = Loader.Load<Template>("Assets/Robot.prefab");
        Assert.NotNull(now.Asset);
        // The asset is in the cache by now, but the earlier handle still waits for a frame, so its
        // callback cannot run inside another call's Load.
        Assert.False(pending.IsDone);
        Tick();
        Assert.Same(now.Asset, pending.Asset);
        Assert.Equal("Robot", made!.Name);
        // The overtaken read ends up on the same asset, and the two handles count once each.
        Assert.Equal(2, Loader.ReferenceCount("Assets/Robot.prefab"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Templates_that_refer_to_each_other_in_a_loop_fail_instead_of_recursing()
    {
        Put("Assets/A.prefab", """{ "name": "A", "components": [ { "type": "Walker", "spawn": "Assets/B.prefab" } ] }""");
        Put("Assets/B.prefab", """{ "name": "B", "components": [ { "type": "Walker", "spawn": "Assets/A.prefab" } ] }""");
        Assert.Null(Loader.Load<Template>("Assets/A.prefab").Asset);
        // Loading A loads B, and B asks for A while A is still being built, so the fault is
        // reported against B.
        Assert.Contains(Errors, e => e.Contains("'Assets/B.prefab'") && e.Contains("refers back to itself"));
        // Neither half of the loop may stay in the cache after the failure.
        Assert.Equal(0, Loader.LoadedCount);
    }

    [Fact]
    public void A_background_load_released_before_it_finishes_never_completes_and_leaves_nothing_loaded()
    {
        Put("Assets/notes.txt", "hello");
        var called = false;
        var h = Loader.LoadAsync<TextAsset>("Assets/notes.txt");
        h.Completed += _ => called = true;
        h.Release();
        // PendingCount reaches zero when the read has ended, so the checks below do not pass
        // merely because it is still running.
        TickUntil(() => Loader.PendingCount == 0);
        Tick(2);
        Assert.False(called);
        Assert.Equal(0, Loader.LoadedCount);
    }

    [Fact]
    public void A_pipe_in_the_content_folder_fails_to_load_at_once_instead_of_blocking()
    {
        // The pipe is made on Linux alone; elsewhere the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Directory.CreateDirectory(Path.Combine(ContentRoot, "Assets"));
        // Opening a pipe for reading normally waits for a writer. None comes here, so a loader
        // that opened it like a file would hang the test.
        Services.RegularFileTests.MakeFifo(Path.Combine(ContentRoot, "Assets", "pipe.txt"));

        Assert.Null(Loader.Load<TextAsset>("Assets/pipe.txt").Asset);
        var background = Loader.LoadAsync<TextAsset>("Assets/pipe.txt");
        TickUntil(() => background.IsDone);

        Assert.Null(background.Asset);
        Assert.Equal(2, Errors.Count(e => e.Contains("Assets/pipe.txt", StringComparison.Ordinal) && e.Contains("not a regular file", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_background_load_completes_with_no_asset_and_one_error()
    {
        // The extension picks the image importer, so the failure comes from the content and not
        // from the choice of type.
        Put("Assets/bad.png", "not a png");
        var h = Loader.LoadAsync<Texture>("Assets/bad.png");
        AssetHandle? done = null;
        h.Completed += x => done = x;
        // Waits for the callback and not for IsDone, since the test is about failed loads calling
        // their listeners as well.
        TickUntil(() => done != null);
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.Null(h.Asset);
        Assert.Single(Errors, e => e.Contains("Assets/bad.png"));
        Assert.Equal(0, Loader.LoadedCount);
    }

    [Fact]
    public void A_handle_tied_to_an_instance_is_released_when_the_instance_is_destroyed()
    {
        Put("Assets/Robot.prefab", Fixture("Robot.prefab"));
        var h = Loader.Load<Template>("Assets/Robot.prefab");
        var instance = h.Asset!.Instantiate()!;
        Loader.TieToInstance(h, instance);
        // The tie takes over the handle's own reference and adds none, so the count stays at 1.
        Assert.Equal(1, Loader.ReferenceCount("Assets/Robot.prefab"));

        // The tie is not copied with the instance.
        var copy = Instantiator.Instantiate(instance)!;
        // Destroy takes effect in the next frame, hence the Tick before the count is read.
        EngineObject.Destroy(copy);
        Tick();
        Assert.Equal(1, Loader.ReferenceCount("Assets/Robot.prefab"));

        EngineObject.Destroy(instance);
        Tick();
        Assert.Equal(0, Loader.ReferenceCount("Assets/Robot.prefab"));
        Assert.Equal(AssetStatus.Released, h.Status);

        // Tying to an object that is already gone releases at once.
        var h2 = Loader.Load<Template>("Assets/Robot.prefab");
        // No frame is run here: the instance is already dead, so nothing later could set off the
        // release.
        Loader.TieToInstance(h2, instance);
        Assert.Equal(0, Loader.ReferenceCount("Assets/Robot.prefab"));
    }

    [Fact]
    public void The_resource_folder_finds_assets_without_an_extension_and_loads_all_of_a_kind()
    {
        Put("Resources/Game/Gold.prefab", """{ "name": "Gold", "components": [ { "type": "Marker", "id": 1 } ] }""");
        // Shares its name with the template, so a load without an extension has to choose by the
        // type asked for.
        Put("Resources/Game/Gold.txt", "not the template");
        Put("Resources/ADRuleCfg_Android.json", """{ "rules": [] }""");
        Put("Resources/Cfg/b.txt", "b");
        Put("Resources/Cfg/a.txt", "a");
        Put("Resources/Cfg/deep/c.csv", "c");
        Put("Resources/Cfg/icon.png", Png.Make(2, 2));
        // The image's settings file and the .meta file lie among the texts, and the three results
        // below show that neither is taken for a text asset.
        Put("Resources/Cfg/icon.png.json", """{ "pivot": [0, 0] }""");
        Put("Resources/Cfg/icon.png.meta", "editor leftovers");

        var gold = Resources.Load<Template>("Game/Gold");
        Assert.NotNull(gold);
        Assert.Equal("Gold", gold!.Instantiate()!.Name);
        Assert.Same(gold, Resources.Load<Template>("Game/Gold.prefab"));
        Assert.Equal("not the template", Resources.Load<TextAsset>("Game/Gold")!.Text);
        Assert.Contains("rules", Resources.Load<TextAsset>("ADRuleCfg_Android")!.Text);

        var texts = Resources.LoadAll<TextAsset>("Cfg");
        // Results are ordered by path and include the subfolder: a, b, then deep/c, although b was
        // written first.
        Assert.Equal(new[] { "a", "b", "c" }, texts.Select(t => t.Text));
        Assert.Single(Resources.LoadAll<Texture>("Cfg"));
        Assert.Empty(Resources.LoadAll<Template>("Cfg"));

        Assert.Null(Resources.Load<Template>("Game/Silver"));
        Assert.Null(Resources.Load<TextAsset>("../secret"));
        // The missing Silver and the climbing path log one error each; the empty LoadAll above
        // logs none.
        Assert.Equal(2, Errors.Count());
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Images_load_as_textures_and_sprites_with_sidecar_settings()
    {
        Put("Assets/ui/button.png", Png.Make(8, 4));
        Put("Assets/ui/button.png.json", """{ "border": [1, 2, 3, 0], "pivot": [0.5, 0], "pixelsPerUnit": 8, "smooth": false }""");
        Put("Assets/ui/plain.png", Png.Make(3, 3));
        Put("Assets/ui/broken.png", Png.Make(3, 3));
        Put("Assets/ui/broken.png.json", """{ "pivot": "middle" }""");

        var texture = Loader.Load<Texture>("Assets/ui/button.png").Asset!;
        Assert.Equal((8, 4), (texture.Width, texture.Height));
        // The first pixel, as four bytes in the order red, green, blue, alpha.
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, texture.Pixels[..4]);

        var sprite = Loader.Load<Sprite>("Assets/ui/button.png").Asset!;
        // The sprite takes the texture already in the cache and does not decode the file again.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 0), sprite.Border);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), sprite.Pivot);
        Assert.Equal(8f, sprite.PixelsPerUnit);
        // 8 x 4 pixels at 8 pixels per unit make 1 x 0.5 units.
        Assert.Equal(new System.Numerics.Vector2(1f, 0.5f), sprite.Bounds);
        Assert.False(texture.Smooth);

        var plain = Loader.Load<Sprite>("Assets/ui/plain.png").Asset!;
        // Without a settings file the sprite covers the whole image at 100 pixels per unit.
        Assert.Equal(new Mathematics.Rect(0, 0, 3, 3), plain.Rect);
        Assert.Equal(100f, plain.PixelsPerUnit);

        // A faulty settings file costs a warning, not the image.
        Assert.NotNull(Loader.Load<Sprite>("Assets/ui/broken.png").Asset);
        Assert.Single(Warnings, w => w.Contains("broken.png.json") && w.Contains("$.pivot"));

        // The sprite holds its texture: releasing the texture's own handle keeps it loaded.
        Assert.Equal(3, Loader.ReferenceCount("Assets/ui/button.png"));
    }

    [Fact]
    public void Audio_clips_read_their_length_from_the_header()
    {
        Put("Assets/sfx/pop.wav", Wav.Make(22050, 2, 11025));
        // The RIFF and WAVE marks are in place but no valid chunk follows, so checking the marks
        // alone would not catch it.
        Put("Assets/sfx/bad.wav", "RIFF....WAVEjunk"u8.ToArray());
        var clip = Loader.Load<AudioClip>("Assets/sfx/pop.wav").Asset!;
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        // 11025 samples per channel at 22050 a second make half a second.
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.Null(Loader.Load<AudioClip>("Assets/sfx/bad.wav").Asset);
        Assert.Single(Errors, e => e.Contains("bad.wav") && e.Contains("WAV"));
    }

    [Fact]
    public void Ogg_vorbis_length_comes_from_the_last_page_granule()
    {
        var clip = AudioClip.FromBytes(Ogg.MakeVorbis(44100, 1, 88200), "x.ogg", out var error);
        Assert.Null(error);
        Assert.Equal(AudioFormat.OggVorbis, clip!.Format);
        // The last granule position counts samples from the start: 88200 at 44100 a second make 2
        // s.
        Assert.Equal(2f, clip.Length, 3);
    }
}
