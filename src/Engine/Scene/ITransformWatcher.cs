namespace Tolvane.Engine;

/// <summary>Told when a <see cref="Transform"/>'s world pose changes: set directly, or carried along by
/// an ancestor.</summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
