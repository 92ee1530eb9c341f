using Arrowsong.Engine.Routines;

namespace Arrowsong.Content.Bundles;

/// <summary>A started asynchronous load of an <see cref="AssetPath"/> object; a routine can yield it to wait.</summary>
public sealed class AssetLoadOperation<T> : CustomYieldInstruction where T : class
{
    public bool IsDone { get; private set; }

    /// <summary>The loaded object once done; null when nothing of that name and type was found.</summary>
    public T? Result { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal void Finish(T? value)
    {
        Result = value;
        IsDone = true;
    }
}
