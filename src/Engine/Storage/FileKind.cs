namespace Tavo.Engine.Storage;

/// <summary>What a path names, as far as reading and writing files is concerned.</summary>
public enum FileKind
{
    /// <summary>Nothing is there (or a parent is not a folder).</summary>
    Missing = 0,

    Regular = 1,

    Directory = 2,

    /// <summary>A device, pipe or socket: reading may never end and replacing it would destroy it.</summary>
    Other = 3,
}
