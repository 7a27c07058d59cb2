using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.UI;

/// <summary>Writes the build's version line ("V1.2.0_K19_P1") into the text on its object.</summary>
public class GetVersionText : Behaviour
{
    // The game kind and platform number of this build (the game's constant table holds the same values).
    private const int GameKind = 19;
    private const int Platfrom = 1;

    public Text? text;

    protected override void Awake()
    {
        text = SceneObject.GetComponent<Text>();
        if (text != null)
        {
            text.Content = "V" + Application.Version + "_K" + GameKind + "_P" + Platfrom;
        }
    }
}
