/*
 * Guards the layering between the framework and game assemblies by reflection over their compiled
 * metadata. One type from each side leads to its assembly, whose references, type names and
 * namespaces are then searched for anything that belongs elsewhere.
 */
using System.Reflection;
using MirnBasic.UI;

namespace Tavo.Game.Tests.Framework;

/// <summary>
/// The framework is what the next game builds on: it may lean on the engine and nothing above or
/// beside it, and it carries no demo.
/// </summary>
public class FrameworkBoundaryTests
{
    private static readonly Assembly FrameworkAssembly = typeof(UIMgr).Assembly;

    [Theory]
    [InlineData("Tavo.Game")]
    [InlineData("tavo")]
    [InlineData("Raylib-cs")]
    [InlineData("Jitter2")]
    public void The_framework_does_not_reference(string assembly)
    {
        // Makes sure the right assembly is examined, since the absence checks below would pass on
        // an unrelated one.
        Assert.Equal("Tavo.Framework", FrameworkAssembly.GetName().Name);
        var names = FrameworkAssembly.GetReferencedAssemblies().Select(a => a.Name).ToArray();
        // Proves that the reference list is filled, so the missing name that follows means
        // something.
        Assert.Contains("Tavo.Engine", names);
        Assert.DoesNotContain(assembly, names, StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_framework_ships_no_demo_type()
    {
        var demos = FrameworkAssembly.GetTypes()
            .Where(t => t.Name.EndsWith("Demo", StringComparison.Ordinal) || t.Name == "TestGyro")
            .Select(t => t.FullName)
            .ToArray();
        // Compares names rather than a count, so a failure prints the offending types.
        Assert.Empty(demos);
    }

    [Fact]
    public void The_game_assembly_holds_no_framework_namespace()
    {
        var gameAssembly = typeof(GameMain).Assembly;
        Assert.Equal("Tavo.Game", gameAssembly.GetName().Name);
        var leaked = gameAssembly.GetTypes()
            .Where(t => t.Namespace is { } ns && (ns.StartsWith("MirnBasic", StringComparison.Ordinal)
                || ns is "EventDispatchSync" or "InformationCollection" or "IC.Analytics" or "TimerCountDown" or "TFTool"))
            .Select(t => t.FullName)
            .ToArray();
        Assert.Empty(leaked);
    }
}
