namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// The calls of one kind of request a network answers later. A request takes a kept call, whose
/// steps are delegates made with it, and gives it back once answered, so asking and answering
/// make nothing; a new call is made only when more requests of the kind are out at once than
/// ever before. Safe from any thread (answers may come on the SDK's own).
/// </summary>
internal sealed class KeptCalls<T> where T : class
{
    readonly Func<T> make;
    readonly Stack<T> spare = new(4);

    public KeptCalls(Func<T> make, int ahead = 1)
    {
        this.make = make;
        for (int i = 0; i < ahead; i++) spare.Push(make());
    }

    public T Take()
    {
        lock (spare)
        {
            if (spare.Count > 0) return spare.Pop();
        }
        return make();
    }

    public void Give(T call)
    {
        lock (spare) spare.Push(call);
    }
}
