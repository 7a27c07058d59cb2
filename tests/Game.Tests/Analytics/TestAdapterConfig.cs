using InformationCollection;

namespace Tavo.Game.Tests.Analytics;

/// <summary>A configuration whose adapter class name comes from the file.</summary>
public sealed class TestAdapterConfig : ICConfigBase
{
    public string adapter = string.Empty;

    public override string IcMgrPath => adapter;
}
