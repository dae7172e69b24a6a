namespace Vitrine.Engine;

/// <summary>What a path names, found without opening it: opening a named pipe blocks until a writer comes,
/// and a device may never end, so a reader that expects a file asks first.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A named pipe, a device or a socket: nothing this program reads as a file.</summary>
    Special,
}
