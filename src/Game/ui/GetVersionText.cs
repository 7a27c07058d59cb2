using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.UI;

/// <summary>
/// Writes the build's version line ("V1.2.0_K19_P1": version, the game kind and platform number of
/// <see cref="GameConst"/>) into the text on its object; without a text it does nothing. It lives with the
/// game because the line names the game's own identity.
/// </summary>
public class GetVersionText : Behaviour
{
    /// <summary>The text written to; taken from the behaviour's own object at creation (null when it has none).</summary>
    public Text? text;

    protected override void Awake()
    {
        text = SceneObject.GetComponent<Text>();
        if (text != null)
        {
            text.Content = "V" + Application.Version + "_K" + GameConst.GameKind + "_P" + GameConst.Platfrom;
        }
    }
}
