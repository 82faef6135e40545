namespace Tolvane.Engine.Animation;

/// <summary>
/// A game's own clips. A class with a parameterless constructor that implements this, in an assembly
/// registered with <see cref="Content.ContentLibrary.RegisterAssembly"/>, has its clips added to the
/// runtime's <see cref="ClipLibrary"/> there and then, so controllers in content can name them.
/// </summary>
public interface IClipSet
{
    IEnumerable<ProceduralClip> Clips();
}
