using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.UI;

/// <summary>Writes the build's version line ("V1.2.0_K19_P1") into the text on its object; without a text it does nothing.</summary>
#pragma warning disable CA1050 // Global namespace: a fixed framework name that templates use unqualified
public class GetVersionText : Behaviour
{
    // The game kind and platform number of this build (the game's constant table holds the same values).
    private const int GameKind = 19;
    private const int Platform = 1;

    /// <summary>The text written to; taken from the behaviour's own object at creation (null when it has none).</summary>
    public Text? text;

    /// <summary>Writes "V", the application version, "_K19_P1" into the object's own text.</summary>
    protected override void Awake()
    {
        text = SceneObject.GetComponent<Text>();
        if (text != null)
        {
            text.Content = "V" + Application.Version + "_K" + GameKind + "_P" + Platform;
        }
    }
}
