using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;

namespace TavoGame;

/// <summary>Which screen is showing.</summary>
public enum GameScreen
{
    /// <summary>The hall: the gold and the play button.</summary>
    Hall,

    /// <summary>A level is running.</summary>
    Level,

    /// <summary>The level was won.</summary>
    Win,
}

/// <summary>
/// The game's root: owns the stored gold and moves between the hall, the level and the win screen.
/// Exactly one screen is alive at a time; the previous one is destroyed on every switch.
/// </summary>
public sealed class GameFlow : Behaviour
{
    /// <summary>Gold paid for each won level.</summary>
    public const int GoldPerWin = 10;

    /// <summary>The preferences key of the stored gold.</summary>
    public const string GoldKey = "Gold";

    private SceneObject? _screen;

    /// <summary>The gold, read from and written through to the preferences file.</summary>
    public SInt Gold { get; } = new();

    /// <summary>The screen showing now.</summary>
    public GameScreen Screen { get; private set; }

    /// <summary>Levels won in this run.</summary>
    public int Wins { get; private set; }

    /// <summary>The running level, while <see cref="Screen"/> is <see cref="GameScreen.Level"/>.</summary>
    public LevelScreen? Level => _screen != null && _screen.IsAlive ? _screen.GetComponent<LevelScreen>() : null;

    /// <summary>Builds the camera, the light and the flow on the running engine, and opens the hall.</summary>
    public static GameFlow Create()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new System.Numerics.Vector3(0f, 9f, -8.5f);
        cam.Transform.LookAt(new System.Numerics.Vector3(0f, 0f, 0.5f));
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.AddComponent<GradientBackdrop>();
        var light = new SceneObject("Light");
        light.Transform.EulerAngles = new System.Numerics.Vector3(55f, -30f, 0f);
        var sun = light.AddComponent<Light>();
        sun.Intensity = 0.7f;
        sun.AmbientColor = new Color(0.2f, 0.2f, 0.24f);
        sun.SkyColor = new Color(0.28f, 0.3f, 0.36f);
        sun.GroundColor = new Color(0.16f, 0.13f, 0.12f);
        return new SceneObject("Game").AddComponent<GameFlow>();
    }

    /// <summary>Opens the hall.</summary>
    public void ShowHall() => Switch(GameScreen.Hall, HallScreen.Build(this));

    /// <summary>Starts a level.</summary>
    public void StartLevel() => Switch(GameScreen.Level, LevelScreen.Build(this));

    /// <summary>Pays the win, saves it at once (a closed window must not lose it) and shows the win screen.</summary>
    public void Win()
    {
        if (Screen != GameScreen.Level)
        {
            return;
        }

        Wins++;
        Gold.Value += GoldPerWin;
        Gold.Save();
        Switch(GameScreen.Win, WinScreen.Build(this));
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        Gold.Init(new EngineStorage(), GoldKey);
        ShowHall();
    }

    private void Switch(GameScreen screen, SceneObject root)
    {
        if (_screen != null)
        {
            Destroy(_screen);
        }

        _screen = root;
        Screen = screen;
    }

    /// <summary>The game's colours.</summary>
    internal static class Palette
    {
        public static readonly Color Ink = new(0.16f, 0.18f, 0.3f);
        public static readonly Color Card = new(1f, 1f, 1f, 0.85f);
        public static readonly Color Gold = new(0.85f, 0.6f, 0.1f);
    }
}
