namespace BuildingActs.Pdf.Tests.Fixtures;

/// <summary>
/// Tests that keep the one PDFium thread busy for seconds with deliberately slow pages. They run on
/// their own, after the others, so the wall-clock waits of other tests never stand behind them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SlowRenders
{
    public const string Name = "slow renders";
}
