namespace BuildingActs.LibraryGenerator.Text;

/// <summary>
/// The phrases every act is composed from, whatever its subject. All of it is our own wording;
/// the sentence patterns in <see cref="ActComposer"/> fix the grammatical case of each list.
/// </summary>
public static class Vocabulary
{
    /// <summary>Participants of the building process, who carry duties.</summary>
    public static readonly Actor[] Participants =
    [
        new("inwestor", "inwestora"),
        new("projektant", "projektanta"),
        new("kierownik budowy", "kierownika budowy"),
        new("kierownik robót", "kierownika robót"),
        new("inspektor nadzoru inwestorskiego", "inspektora nadzoru inwestorskiego"),
        new("wykonawca robót budowlanych", "wykonawcy robót budowlanych"),
        new("właściciel obiektu budowlanego", "właściciela obiektu budowlanego"),
        new("zarządca obiektu budowlanego", "zarządcy obiektu budowlanego"),
        new("sprawdzający projekt", "sprawdzającego projekt"),
        new("rzeczoznawca budowlany", "rzeczoznawcy budowlanego"),
    ];

    /// <summary>Public bodies, which decide and inspect.</summary>
    public static readonly Actor[] Authorities =
    [
        new("organ administracji architektoniczno-budowlanej", "organu administracji architektoniczno-budowlanej"),
        new("organ nadzoru budowlanego", "organu nadzoru budowlanego"),
        new("powiatowy inspektor nadzoru budowlanego", "powiatowego inspektora nadzoru budowlanego"),
        new("wojewódzki inspektor nadzoru budowlanego", "wojewódzkiego inspektora nadzoru budowlanego"),
        new("starosta", "starosty"),
        new("wojewoda", "wojewody"),
        new("właściwy organ", "właściwego organu"),
    ];

    /// <summary>Completes "… jest obowiązany …".</summary>
    public static readonly string[] Duties =
    [
        "zapewnić sporządzenie projektu przez osobę posiadającą uprawnienia budowlane w odpowiedniej specjalności",
        "prowadzić dziennik budowy w sposób czytelny, a wpisy opatrywać datą i podpisem",
        "niezwłocznie zawiadomić właściwy organ o zamierzonym terminie rozpoczęcia robót",
        "zabezpieczyć teren budowy przed dostępem osób nieupoważnionych",
        "przechowywać dokumentację budowy przez cały okres użytkowania obiektu",
        "sprawdzać jakość wykonywanych robót oraz stosowanych wyrobów budowlanych",
        "uczestniczyć w odbiorach częściowych i w odbiorze końcowym obiektu",
        "wstrzymać roboty, jeżeli ich kontynuowanie mogłoby spowodować zagrożenie życia lub zdrowia ludzi",
        "dokonać wpisu do dziennika budowy w dniu wykonania danej czynności",
        "złożyć oświadczenie o zgodności wykonania obiektu z projektem i warunkami decyzji",
        "utrzymywać obiekt w należytym stanie technicznym i estetycznym",
        "poddawać obiekt okresowym kontrolom stanu technicznego w terminach określonych w przepisach",
        "udostępnić dokumentację organom kontroli na każde ich żądanie",
        "usunąć stwierdzone nieprawidłowości w terminie wyznaczonym przez organ",
        "zapewnić bezpieczne warunki pracy wszystkim osobom przebywającym na terenie budowy",
        "sporządzić plan bezpieczeństwa i ochrony zdrowia przed rozpoczęciem budowy",
        "oznakować teren budowy tablicą informacyjną widoczną od strony drogi publicznej",
        "przekazać właścicielowi obiektu dokumentację powykonawczą wraz z instrukcjami obsługi urządzeń",
        "zapewnić dostęp do obiektu osobom ze szczególnymi potrzebami",
        "uzgodnić rozwiązania projektowe z rzeczoznawcą w zakresie wymaganym odrębnymi przepisami",
        "stosować wyłącznie wyroby budowlane wprowadzone do obrotu zgodnie z przepisami",
        "zgłosić właściwemu organowi każdą zmianę osoby pełniącej samodzielną funkcję techniczną",
    ];

    /// <summary>Nominal duties for "Do obowiązków … należy w szczególności:" points.</summary>
    public static readonly string[] DutyItems =
    [
        "protokolarne przejęcie terenu budowy i jego zabezpieczenie",
        "prowadzenie dokumentacji budowy w sposób umożliwiający odtworzenie przebiegu robót",
        "zapewnienie geodezyjnego wytyczenia obiektu w terenie",
        "koordynowanie działań zapewniających przestrzeganie zasad bezpieczeństwa i ochrony zdrowia",
        "zgłaszanie robót zanikających i ulegających zakryciu do sprawdzenia",
        "sprawdzanie, czy stosowane wyroby budowlane posiadają wymagane deklaracje właściwości użytkowych",
        "realizacja zaleceń wpisanych do dziennika budowy",
        "przygotowanie dokumentacji powykonawczej obiektu",
        "udział w czynnościach odbioru i przekazanie obiektu do użytkowania",
        "sprawowanie nadzoru autorskiego na żądanie inwestora",
        "wyjaśnianie wątpliwości dotyczących rozwiązań przyjętych w projekcie",
        "informowanie inwestora o wpisach dotyczących istotnych zmian w projekcie",
        "zapewnienie właściwej organizacji pracy na każdym stanowisku",
        "przeprowadzanie okresowych przeglądów urządzeń i zabezpieczeń",
    ];

    /// <summary>Completes "W przypadku …," in the genitive.</summary>
    public static readonly string[] Circumstances =
    [
        "stwierdzenia istotnego odstąpienia od zatwierdzonego projektu",
        "wystąpienia katastrofy budowlanej",
        "zmiany kierownika budowy lub inspektora nadzoru inwestorskiego",
        "przerwania robót budowlanych na okres dłuższy niż dwa lata",
        "braku uzgodnień lub opinii wymaganych odrębnymi przepisami",
        "stwierdzenia, że obiekt znajduje się w nieodpowiednim stanie technicznym",
        "wykonywania robót bez wymaganego pozwolenia albo zgłoszenia",
        "zagrożenia bezpieczeństwa ludzi lub mienia",
        "niedotrzymania warunków określonych w decyzji",
        "uszkodzenia elementów konstrukcyjnych obiektu",
        "zmiany sposobu użytkowania obiektu lub jego części",
        "wniesienia sprzeciwu przez właściwy organ",
    ];

    /// <summary>What an authority does, in the third person.</summary>
    public static readonly string[] AuthorityActions =
    [
        "wydaje decyzję nakazującą usunięcie stwierdzonych nieprawidłowości",
        "wstrzymuje prowadzenie robót w drodze postanowienia",
        "nakłada obowiązek przedstawienia ekspertyzy technicznej",
        "niezwłocznie zawiadamia o tym organ wyższego stopnia",
        "przeprowadza kontrolę przed wydaniem pozwolenia na użytkowanie",
        "wyznacza termin usunięcia nieprawidłowości, nie krótszy niż 30 dni",
        "odmawia zatwierdzenia projektu w drodze decyzji",
        "sporządza protokół, którego odpis doręcza się stronom postępowania",
        "może zażądać uzupełnienia dokumentacji w wyznaczonym terminie",
        "nakazuje zabezpieczenie obiektu i usunięcie zagrożenia",
        "prowadzi rejestr wydanych decyzji i przyjętych zgłoszeń",
    ];

    /// <summary>Completes "… powinien …" (any gender).</summary>
    public static readonly string[] Requirements =
    [
        "spełniać wymagania dotyczące bezpieczeństwa konstrukcji i bezpieczeństwa pożarowego",
        "zapewniać ochronę przed nadmiernymi stratami ciepła",
        "umożliwiać bezpieczną ewakuację ludzi w razie zagrożenia",
        "mieć klasę odporności ogniowej nie niższą niż wymagana dla danej strefy",
        "chronić przed przenikaniem wody opadowej i wilgoci z gruntu",
        "zachowywać stateczność w całym przewidywanym okresie użytkowania",
        "przenosić obciążenia stałe i zmienne bez nadmiernych odkształceń",
        "ograniczać rozprzestrzenianie się ognia i dymu",
        "umożliwiać wykonywanie przeglądów, konserwacji i napraw",
        "odpowiadać warunkom określonym w Polskich Normach",
        "zapewniać łatwość użytkowania i bezpieczeństwo osób z niepełnosprawnościami",
        "składać się z wyrobów o właściwościach użytkowych odpowiednich do zamierzonego zastosowania",
    ];

    /// <summary>Completes "… w sposób …".</summary>
    public static readonly string[] Manners =
    [
        "zapewniający spełnienie wymagań podstawowych dotyczących obiektów budowlanych",
        "niezagrażający życiu ani zdrowiu ludzi",
        "zgodny z zasadami wiedzy technicznej",
        "umożliwiający dostęp osobom ze szczególnymi potrzebami",
        "ograniczający uciążliwość dla otoczenia",
        "zapewniający ochronę środowiska na terenie budowy i w jego sąsiedztwie",
        "wykluczający możliwość powstania pożaru lub wybuchu",
        "chroniący uzasadnione interesy osób trzecich",
    ];

    /// <summary>Follow "{accusative} należy …" and precede "w sposób …".</summary>
    public static readonly string[] Handlings =
    [
        "projektować i wykonywać",
        "sytuować i utrzymywać",
        "wykonywać i odbierać",
        "projektować, budować i utrzymywać",
        "przebudowywać i remontować",
        "użytkować i konserwować",
    ];

    /// <summary>Things any building act speaks of.</summary>
    public static readonly Noun[] Things =
    [
        Noun.M("obiekt budowlany", "obiektu budowlanego"),
        Noun.M("budynek", "budynku"),
        Noun.F("instalacja wentylacyjna", "instalację wentylacyjną", "instalacji wentylacyjnej"),
        Noun.F("ściana zewnętrzna", "ścianę zewnętrzną", "ściany zewnętrznej"),
        Noun.M("strop", "stropu"),
        Noun.Pl("schody", "schodów"),
        Noun.N("pomieszczenie przeznaczone na pobyt ludzi", "pomieszczenia przeznaczonego na pobyt ludzi"),
        Noun.M("przewód kominowy", "przewodu kominowego"),
        Noun.F("balustrada", "balustradę", "balustrady"),
        Noun.N("urządzenie budowlane", "urządzenia budowlanego"),
        Noun.Pl("drzwi zewnętrzne", "drzwi zewnętrznych"),
    ];

    /// <summary>Definitions for "Ilekroć … jest mowa o:"; the term stands in the locative.</summary>
    public static readonly string[] Definitions =
    [
        "obiekcie budowlanym – należy przez to rozumieć każdy wzniesiony z wyrobów budowlanych obiekt, który wraz z przynależnymi do niego urządzeniami służy określonemu celowi użytkowemu",
        "robotach budowlanych – należy przez to rozumieć wszelkie czynności wykonywane w celu wzniesienia, zmiany albo usunięcia obiektu budowlanego",
        "terenie budowy – należy przez to rozumieć wydzieloną przestrzeń, w której prowadzi się roboty, wraz z zajętymi na potrzeby budowy placami składowymi i drogami dojazdowymi",
        "dokumentacji budowy – należy przez to rozumieć zbiór dokumentów powstających od chwili podjęcia zamierzenia budowlanego aż do odbioru obiektu",
        "wyrobie budowlanym – należy przez to rozumieć rzecz wytworzoną w celu trwałego wbudowania w obiekt, której właściwości wpływają na spełnienie wymagań podstawowych",
        "przebudowie – należy przez to rozumieć roboty, po których wykonaniu zmieniają się parametry użytkowe lub techniczne obiektu, bez zmiany jego wymiarów zewnętrznych",
        "remoncie – należy przez to rozumieć roboty polegające na odtworzeniu stanu pierwotnego obiektu, niestanowiące bieżącej konserwacji",
        "kondygnacji – należy przez to rozumieć poziomą część budynku zawartą między podłogą na stropie lub warstwą wyrównawczą na gruncie a wierzchem leżącego nad nią stropu",
        "drodze ewakuacyjnej – należy przez to rozumieć chronione przejście prowadzące od wyjścia z pomieszczenia do wyjścia na zewnątrz budynku lub do strefy bezpiecznej",
        "właściwym organie – należy przez to rozumieć organ administracji architektoniczno-budowlanej albo organ nadzoru budowlanego, stosownie do ich właściwości",
        "uprawnieniach budowlanych – należy przez to rozumieć stwierdzenie przygotowania zawodowego do pełnienia samodzielnych funkcji technicznych w budownictwie",
        "obszarze oddziaływania obiektu – należy przez to rozumieć teren, na którym obiekt wprowadza ograniczenia w zagospodarowaniu sąsiednich nieruchomości",
        "użytkowaniu obiektu – należy przez to rozumieć korzystanie z obiektu zgodnie z jego przeznaczeniem określonym w projekcie i decyzjach",
        "zamierzeniu budowlanym – należy przez to rozumieć budowę jednego lub kilku obiektów, które tworzą całość techniczną i użytkową",
    ];

    /// <summary>Accusative items for "Do wniosku … należy dołączyć:" and "Wniosek zawiera:".</summary>
    public static readonly string[] Attachments =
    [
        "trzy egzemplarze projektu zagospodarowania działki lub terenu",
        "oświadczenie o posiadanym prawie do dysponowania nieruchomością na cele budowlane",
        "decyzję o warunkach zabudowy i zagospodarowania terenu, jeżeli jest ona wymagana",
        "opinie, uzgodnienia i pozwolenia wymagane przepisami odrębnymi",
        "informację o obszarze oddziaływania obiektu",
        "zaświadczenie o przynależności projektanta do właściwej izby samorządu zawodowego",
        "oznaczenie nieruchomości, na której ma być realizowane zamierzenie",
        "opis zakresu i sposobu wykonywania robót",
        "szkice przedstawiające usytuowanie obiektu względem granic działki",
        "dane identyfikujące inwestora oraz jego pełnomocnika",
        "ekspertyzę techniczną stanu konstrukcji, jeżeli jest wymagana",
        "harmonogram robót wraz ze wskazaniem etapów ich realizacji",
        "dowód uiszczenia należnej opłaty",
        "pełnomocnictwo, jeżeli wniosek składa pełnomocnik",
    ];

    /// <summary>Accusative entries of a register an authority keeps.</summary>
    public static readonly string[] RegisterItems =
    [
        "oznaczenie inwestora oraz jego adres",
        "datę złożenia wniosku lub dokonania zgłoszenia",
        "numer i datę wydania decyzji",
        "adres nieruchomości i numer działki ewidencyjnej",
        "rodzaj i kategorię obiektu",
        "informację o wniesionych środkach zaskarżenia",
        "datę zawiadomienia o zakończeniu budowy",
        "imię i nazwisko kierownika budowy",
    ];

    /// <summary>Accusative documents a participant files.</summary>
    public static readonly string[] Filings =
    [
        "zawiadomienie",
        "oświadczenie",
        "zgłoszenie",
        "informację o zmianach",
        "wniosek wraz z uzasadnieniem",
        "kopię protokołu odbioru",
    ];

    /// <summary>Genitive events a time limit runs from.</summary>
    public static readonly string[] Events =
    [
        "zakończenia robót budowlanych",
        "doręczenia decyzji",
        "otrzymania zawiadomienia",
        "zmiany danych objętych wpisem",
        "stwierdzenia usterki lub wady",
        "przejęcia terenu budowy",
        "zakończenia kontroli",
    ];

    /// <summary>Genitive plural groups a rule is extended to or withheld from.</summary>
    public static readonly string[] Extensions =
    [
        "obiektów tymczasowych",
        "robót polegających na przebudowie lub remoncie",
        "obiektów liniowych",
        "urządzeń budowlanych związanych z obiektem",
        "obiektów wpisanych do rejestru zabytków",
        "budynków gospodarczych i garaży wolno stojących",
        "obiektów budowanych na potrzeby obronności państwa",
    ];

    public static readonly string[] Offences =
    [
        "wykonuje roboty budowlane bez wymaganego pozwolenia lub zgłoszenia",
        "użytkuje obiekt budowlany przed spełnieniem warunków dopuszczenia go do użytkowania",
        "nie udostępnia dokumentacji budowy organom kontroli",
        "przystępuje do rozbiórki obiektu bez wymaganej decyzji",
        "stosuje wyroby budowlane niedopuszczone do obrotu",
        "pełni samodzielną funkcję techniczną bez wymaganych uprawnień",
        "nie wykonuje obowiązku nałożonego decyzją w wyznaczonym terminie",
    ];

    public static readonly string[] Penalties =
    [
        "grzywnie",
        "grzywnie albo karze ograniczenia wolności",
        "grzywnie, karze ograniczenia wolności albo pozbawienia wolności do roku",
    ];

    /// <summary>Transitional rules; "{0}" is the act in the genitive ("ustawy", "rozporządzenia").</summary>
    public static readonly string[] Transitions =
    [
        "Do spraw wszczętych i niezakończonych przed dniem wejścia w życie {0} stosuje się przepisy dotychczasowe.",
        "Dokumentacja sporządzona przed dniem wejścia w życie {0} zachowuje ważność przez okres dwóch lat od tego dnia.",
        "Uprawnienia nabyte na podstawie przepisów dotychczasowych zachowują moc.",
        "Obiekty, których budowę rozpoczęto przed dniem wejścia w życie {0}, mogą być dokończone na podstawie przepisów dotychczasowych.",
        "Właściciele obiektów istniejących dostosują je do wymagań {0} w terminie pięciu lat od dnia jego wejścia w życie.",
        "Rejestry prowadzone na podstawie przepisów dotychczasowych stają się rejestrami, o których mowa w {1}.",
    ];

    /// <summary>General chapter titles usable in any act.</summary>
    public static readonly string[] ChapterTitles =
    [
        "Zasady ogólne",
        "Obowiązki uczestników procesu budowlanego",
        "Dokumentacja",
        "Kontrola i nadzór",
        "Postępowanie przed organami",
        "Utrzymanie obiektów",
        "Odbiory i dopuszczenie do użytkowania",
        "Ewidencja i sprawozdawczość",
    ];

    /// <summary>Chapter title beginnings, completed by a theme's genitive subjects.</summary>
    public static readonly string[] ChapterPrefixes =
    [
        "Wymagania ogólne dotyczące",
        "Wymagania szczegółowe dotyczące",
        "Projektowanie",
        "Wykonywanie i odbiór",
        "Utrzymanie i kontrola",
        "Bezpieczeństwo użytkowania",
        "Usytuowanie",
        "Ochrona przeciwpożarowa",
    ];

    /// <summary>Widths in metres, as written in Polish.</summary>
    public static readonly string[] Widths = ["0,8", "0,9", "1,0", "1,2", "1,4", "1,5", "1,8", "2,0", "2,5", "3,0", "3,5"];

    /// <summary>Distances in metres, as written in Polish.</summary>
    public static readonly string[] Distances = ["1,5", "2,0", "3,0", "4,0", "5,0", "8,0", "10,0", "12,0", "15,0", "20,0", "25,0"];

    public static readonly int[] Days = [7, 14, 21, 30, 60, 90];
}
