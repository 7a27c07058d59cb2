using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Engine.Audio;

/// <summary>
/// The running engine's audio: the backend sounds go to (silent unless a host installs a real one),
/// the master volume and mute, and the per-frame update of voices.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private IAudioBackend _backend;
    private float _masterVolume = 1f;
    private bool _muted;

    public AudioSystem(IAudioBackend? backend = null) => _backend = backend ?? new NullAudioBackend();

    /// <summary>The running engine's audio, created with silent output on first use.</summary>
    public static AudioSystem Require() => EngineRuntime.Require().GetOrAddSystem(static () => new AudioSystem());

    public static AudioSystem? Current => EngineRuntime.Current?.GetSystem<AudioSystem>();

    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend))
            {
                return;
            }

            _backend.Shutdown();
            _backend = value;
            ApplyMaster();
        }
    }

    /// <summary>Overall volume 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            ApplyMaster();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value)
            {
                return;
            }

            _muted = value;
            ApplyMaster();
            MuteChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Who answers the mute key when the game has its own mute (stored with its settings); null: the
    /// host flips <see cref="Muted"/> itself.
    /// </summary>
    public Action? MuteKeyHandler { get; set; }

    /// <summary>True when a window host reads the mute key (and calls <see cref="MuteKeyHandler"/>).</summary>
    public bool HostHandlesMuteKey { get; set; }

    /// <summary>Raised when <see cref="Muted"/> changes (the window persists it).</summary>
    public event Action<bool>? MuteChanged;

    public override int Order => 900;

    public override void AfterLateUpdate()
    {
        try
        {
            _backend.Update(EngineRuntime.Current?.Clock.UnscaledDeltaTime ?? 0f);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    public override void Shutdown() => _backend.Shutdown();

    private void ApplyMaster() => _backend.SetMasterVolume(_muted ? 0f : _masterVolume);
}
