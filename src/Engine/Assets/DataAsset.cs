namespace Tavo.Engine.Assets;

/// <summary>
/// Base of data records edited as files (tuning, level lists, ad unit lists). A data asset file holds
/// one record: its "type" and its serialised fields, as in a template's component.
/// </summary>
public abstract class DataAsset : Asset
{
}
