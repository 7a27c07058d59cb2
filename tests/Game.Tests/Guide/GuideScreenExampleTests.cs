using Tavo.Game.Tests.UI;
using Tavo.Guide.Examples;

namespace Tavo.Game.Tests.Guide;

/// <summary>The guide's examples that need the start scene's "Canvas", an event system or scripted touches.</summary>
public sealed class GuideScreenExampleTests : UIGameTestBase
{
    [Fact]
    public void A_hidden_screen_is_reopened_as_the_same_object_under_a_new_guid_and_a_missing_one_opens_nothing()
    {
        BuildScene();
        Assert.Equal(
            new[] { "opened 1 on WindowUI", "again same True guid 1", "closing", "hidden True listed False", "reused True guid 2", "missing True" },
            UIManagerExample.Run(ContentRoot));
        Assert.Contains(Errors, e => e.Contains("UINone.prefab"));
    }
}
