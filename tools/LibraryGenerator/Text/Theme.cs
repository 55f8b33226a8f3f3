namespace BuildingActs.LibraryGenerator.Text;

/// <summary>
/// What an act is about: its scope sentence, chapter titles, things it regulates and the sentences
/// only such an act would contain. Mixed with <see cref="Vocabulary"/> by the composer.
/// </summary>
/// <param name="Scope">Accusative object of "{Act} określa …".</param>
/// <param name="Subjects">Genitive plurals that complete <see cref="Vocabulary.ChapterPrefixes"/>.</param>
public sealed record Theme(
    char Code,
    string Scope,
    string[] ChapterTitles,
    string[] Subjects,
    Noun[] Things,
    string[] Definitions,
    string[] Sentences,
    Measure[] Measures);
