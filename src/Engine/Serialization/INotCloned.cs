namespace Tavo.Engine.Serialization;

/// <summary>Engine components that belong to one instance only and are not copied by instantiate.</summary>
internal interface INotCloned
{
}
