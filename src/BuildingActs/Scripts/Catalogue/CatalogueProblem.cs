namespace BuildingActs.Catalogue;

/// <summary>Why a catalogue index could not be read; the index then reads as an empty one.</summary>
public enum CatalogueProblem
{
    None,
    Missing,
    Unreadable,
    Malformed,
}
