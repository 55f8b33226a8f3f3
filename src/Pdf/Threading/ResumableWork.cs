namespace BuildingActs.Pdf.Threading;

/// <summary>
/// Owner-thread work that runs in steps and gives way between them, so one slow item (a page of
/// millions of paths) never holds up the queue. After a step that is not finished the item goes
/// back into the queue behind the work it gave way to, and resumes from where it stopped.
/// </summary>
internal abstract class ResumableWork<T>
{
    /// <summary>Runs until finished or until <paramref name="preemption"/> asks it to give way;
    /// true once <see cref="Result"/> is ready. An exception ends the work (after <see cref="Abandon"/>).</summary>
    public abstract bool Step(Preemption preemption);

    public abstract T Result { get; }

    /// <summary>Frees what an unfinished step holds: nobody wants the result any more, or the
    /// document is closing. Safe to call more than once, and after the work finished.</summary>
    public abstract void Abandon();
}
