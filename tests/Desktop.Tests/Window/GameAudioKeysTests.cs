using System.Numerics;
using MirnBasic.Common;
using Tavo.Desktop.Tests.Support;
using Tavo.Engine.Assets;
using Tavo.Engine.Audio;
using Tavo.Engine.Input;

namespace Tavo.Desktop.Tests.Window;

/// <summary>The window with the game's audio manager in it: one mute, and the pad's stick reaching the game.</summary>
public sealed class GameAudioKeysTests : WindowTestBase
{
    [DisplayFact]
    public void With_the_games_audio_manager_M_toggles_once_through_it_and_the_choice_is_kept()
    {
        var host = Open();
        var mgr = AudioMgr.Create(AssetLoader.Instance);
        host.Step();
        Device.SetKey(KeyCode.M, true);
        host.Step(2);
        // The host hands the key over and the game does not read it a second time.
        Assert.True(AudioSystem.Current!.Muted);
        Assert.True(mgr.Muted);
        Device.SetKey(KeyCode.M, false);
        host.Step(2);
        using (var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath)))
        {
            Assert.Equal(1, stored.RootElement.GetProperty(AudioMgr.MutedKey).GetInt32());
        }

        // A new window over the same preferences starts muted, before and after the game's manager is there.
        host = Open();
        Assert.True(AudioSystem.Current!.Muted);
        mgr = AudioMgr.Create(AssetLoader.Instance);
        host.Step();
        Assert.True(mgr.Muted);
        Device.SetKey(KeyCode.M, true);
        host.Step();
        Assert.False(AudioSystem.Current!.Muted);
    }

    [DisplayFact]
    public void The_pads_left_stick_reaches_the_game_with_y_up()
    {
        var host = Open();
        Device.GamepadLeftStick = new Vector2(0.5f, -0.8f);   // pads report pushed forward as y down
        host.Step();
        Assert.Equal(new Vector2(0.5f, 0.8f), host.Runtime.Input.LeftStick);
        Device.GamepadLeftStick = Vector2.Zero;
        host.Step();
        Assert.Equal(Vector2.Zero, host.Runtime.Input.LeftStick);
    }
}
