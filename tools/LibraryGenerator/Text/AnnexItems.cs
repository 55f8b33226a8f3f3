namespace BuildingActs.LibraryGenerator.Text;

/// <summary>
/// Rubrics of the annex closing every act. The four in <see cref="Always"/> are in every annex:
/// between them they carry each Polish diacritic letter in capitals and in lower case,
/// so every act can be searched for any of them.
/// </summary>
public static class AnnexItems
{
    public static readonly string[] Headings =
    [
        "WYMAGANIA SZCZEGÓŁOWE I WARTOŚCI GRANICZNE",
        "ZAKRES I SPOSÓB SPORZĄDZANIA OPRACOWAŃ",
        "WYKAZ ELEMENTÓW PODLEGAJĄCYCH SPRAWDZENIU",
        "KARTA OCENY STANU TECHNICZNEGO",
    ];

    public static readonly AnnexItem[] Always =
    [
        new("CZĘŚĆ RYSUNKOWA",
            "Rysunki sporządza się w skali umożliwiającej czytelne przedstawienie rozwiązań; każdy arkusz opatruje się tabliczką z nazwą zamierzenia, datą i podpisem projektanta."),
        new("ŹRÓDŁA CIEPŁA",
            "Źródła ciepła opisuje się przez podanie rodzaju paliwa, mocy znamionowej i sprawności, wskazując także sposób doprowadzenia powietrza oraz odprowadzenia spalin."),
        new("BEZPIECZEŃSTWO UŻYTKOWANIA",
            "Należy wykazać, że żaden element obiektu nie stwarza zagrożenia poślizgnięcia, potknięcia, zderzenia ani upadku z wysokości."),
        new("URZĄDZENIA DŹWIGOWE",
            "Dla każdego dźwigu podaje się udźwig, liczbę przystanków oraz wymiary kabiny, szybu i pomieszczeń maszynowni, z zaznaczeniem dostępności dla osób na wózkach."),
    ];

    public static readonly AnnexItem[] Optional =
    [
        new("OPIS TECHNICZNY",
            "Opis zawiera charakterystykę obiektu, przyjęte rozwiązania materiałowe oraz parametry techniczne decydujące o spełnieniu wymagań."),
        new("ODLEGŁOŚĆ OD GRANICY DZIAŁKI",
            "Odległość mierzy się w poziomie od najbardziej wysuniętego elementu ściany do granicy, z pominięciem okapów i gzymsów."),
        new("IZOLACYJNOŚĆ CIEPLNA PRZEGRÓD",
            "Współczynnik przenikania ciepła podaje się dla każdej przegrody zewnętrznej oddzielnie, wraz z metodą jego obliczenia."),
        new("NOŚNOŚĆ GRUNTU",
            "Parametry podłoża ustala się na podstawie badań geotechnicznych wykonanych w miejscu projektowanego obiektu."),
        new("OCHRONA PRZECIWPOŻAROWA",
            "Wskazuje się klasę odporności pożarowej budynku, podział na strefy pożarowe oraz warunki ewakuacji."),
        new("WENTYLACJA POMIESZCZEŃ",
            "Dla każdego pomieszczenia określa się strumień powietrza wentylacyjnego oraz sposób jego doprowadzenia."),
        new("ODPROWADZANIE ŚCIEKÓW",
            "Określa się sposób odprowadzania ścieków bytowych i wód opadowych oraz parametry urządzeń podczyszczających."),
        new("POŁĄCZENIA SPAWANE",
            "Połączenia spawane podlegają badaniom nieniszczącym w zakresie określonym dla danej klasy wykonania."),
        new("OŚWIETLENIE EWAKUACYJNE",
            "Oprawy oświetlenia ewakuacyjnego rozmieszcza się przy każdym wyjściu i przy każdej zmianie kierunku drogi."),
        new("ZESTAWIENIE WYROBÓW BUDOWLANYCH",
            "Zestawienie obejmuje nazwy wyrobów, ich producentów oraz dokumenty potwierdzające właściwości użytkowe."),
        new("TEREN BUDOWY",
            "Wskazuje się granice terenu budowy, drogi dojazdowe, miejsca składowania materiałów i zaplecze socjalne."),
    ];
}
