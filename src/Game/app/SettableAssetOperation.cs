/*
 * An asset operation finished by hand: it stays pending until its holder calls Complete, while
 * Done returns one already finished.
 */
namespace Game.App;

/// <summary>A settable operation, for catalogues that answer later (and for tests).</summary>
public sealed class SettableAssetOperation<T> : IAssetOperation<T>
{
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }
    public float PercentComplete { get; set; }
    public T Result { get; private set; } = default!;

    /// <summary>
    /// Failure also sets IsDone and full progress, so only Succeeded tells the outcomes apart; a
    /// repeated call overwrites the earlier result.
    /// </summary>
    public void Complete(T result, bool succeeded)
    {
        Result = result;
        Succeeded = succeeded;
        PercentComplete = 1f;
        IsDone = true;
    }

    public static SettableAssetOperation<T> Done(T result, bool succeeded)
    {
        var op = new SettableAssetOperation<T>();
        op.Complete(result, succeeded);
        return op;
    }
}
