using BuildingActs.LibraryGenerator.Text;

namespace BuildingActs.LibraryGenerator.Catalogue;

/// <summary>
/// The acts of the shipped library. Each line: number | kind | date | subject | theme code | pages (optional).
/// Statutes with a proper name ("Prawo budowlane") start the subject with a capital; the title then gets a dash.
/// Numbers leave gaps and include "a" variants, as a real register of acts does.
/// </summary>
public static class ActList
{
    private const string Table = """
        1 | Ustawa | 27 marca 2003 r. | o planowaniu i zagospodarowaniu przestrzennym | P | 48
        2 | Ustawa | 21 sierpnia 1997 r. | o gospodarce nieruchomościami | P | 55
        3 | Rozporządzenie Ministra Infrastruktury | 26 sierpnia 2003 r. | w sprawie sposobu ustalania wymagań dotyczących nowej zabudowy i zagospodarowania terenu w przypadku braku miejscowego planu zagospodarowania przestrzennego | P
        4 | Rozporządzenie Ministra Infrastruktury | 26 sierpnia 2003 r. | w sprawie wymaganego zakresu projektu miejscowego planu zagospodarowania przestrzennego | P
        5 | Ustawa | 23 lipca 2003 r. | o ochronie zabytków i opiece nad zabytkami | P | 40
        6 | Ustawa | 5 lipca 2018 r. | o ułatwieniach w przygotowaniu i realizacji inwestycji mieszkaniowych oraz inwestycji towarzyszących | P
        7 | Ustawa | 17 maja 1989 r. | Prawo geodezyjne i kartograficzne | P | 45
        8 | Rozporządzenie Ministra Rozwoju, Pracy i Technologii | 23 lipca 2021 r. | w sprawie bazy danych obiektów topograficznych oraz mapy zasadniczej | P
        9 | Rozporządzenie Ministra Rozwoju | 18 sierpnia 2020 r. | w sprawie standardów technicznych wykonywania geodezyjnych pomiarów sytuacyjnych i wysokościowych oraz opracowywania i przekazywania wyników tych pomiarów do państwowego zasobu geodezyjnego i kartograficznego | P
        10 | Ustawa | 14 czerwca 1960 r. | Kodeks postępowania administracyjnego | G | 58
        11 | Ustawa | 15 grudnia 2000 r. | o samorządach zawodowych architektów oraz inżynierów budownictwa | G | 30
        12 | Ustawa | 7 lipca 1994 r. | Prawo budowlane | G | 320
        12a | Ustawa | 13 lutego 2020 r. | o zmianie ustawy – Prawo budowlane oraz niektórych innych ustaw | G | 24
        13 | Rozporządzenie Ministra Rozwoju | 11 września 2020 r. | w sprawie szczegółowego zakresu i formy projektu budowlanego | G | 22
        14 | Rozporządzenie Ministra Infrastruktury | 2 września 2004 r. | w sprawie szczegółowego zakresu i formy dokumentacji projektowej, specyfikacji technicznych wykonania i odbioru robót budowlanych oraz programu funkcjonalno-użytkowego | G
        15 | Rozporządzenie Ministra Infrastruktury | 26 czerwca 2002 r. | w sprawie dziennika budowy, montażu i rozbiórki, tablicy informacyjnej oraz ogłoszenia zawierającego dane dotyczące bezpieczeństwa pracy i ochrony zdrowia | G
        16 | Rozporządzenie Ministra Infrastruktury | 23 czerwca 2003 r. | w sprawie informacji dotyczącej bezpieczeństwa i ochrony zdrowia oraz planu bezpieczeństwa i ochrony zdrowia | B
        17 | Rozporządzenie Ministra Infrastruktury | 6 lutego 2003 r. | w sprawie bezpieczeństwa i higieny pracy podczas wykonywania robót budowlanych | B | 36
        18 | Rozporządzenie Ministra Infrastruktury | 3 lipca 2003 r. | w sprawie książki obiektu budowlanego | G | 4
        19 | Rozporządzenie Ministra Infrastruktury | 19 listopada 2001 r. | w sprawie rodzajów obiektów budowlanych, przy których realizacji jest wymagane ustanowienie inspektora nadzoru inwestorskiego | G | 3
        20 | Rozporządzenie Ministra Transportu, Budownictwa i Gospodarki Morskiej | 25 kwietnia 2012 r. | w sprawie ustalania geotechnicznych warunków posadawiania obiektów budowlanych | C
        21 | Rozporządzenie Ministra Inwestycji i Rozwoju | 29 kwietnia 2019 r. | w sprawie przygotowania zawodowego do wykonywania samodzielnych funkcji technicznych w budownictwie | G | 18
        22 | Rozporządzenie Ministra Transportu i Budownictwa | 28 kwietnia 2006 r. | w sprawie samodzielnych funkcji technicznych w budownictwie | G
        23 | Ustawa | 16 kwietnia 2004 r. | o wyrobach budowlanych | G | 34
        24 | Rozporządzenie Ministra Infrastruktury i Budownictwa | 17 listopada 2016 r. | w sprawie sposobu deklarowania właściwości użytkowych wyrobów budowlanych oraz sposobu znakowania ich znakiem budowlanym | G
        25 | Rozporządzenie Ministra Infrastruktury i Budownictwa | 17 listopada 2016 r. | w sprawie krajowych ocen technicznych | G
        26 | Ustawa | 24 sierpnia 1991 r. | o ochronie przeciwpożarowej | F | 32
        27 | Rozporządzenie Ministra Spraw Wewnętrznych i Administracji | 7 czerwca 2010 r. | w sprawie ochrony przeciwpożarowej budynków, innych obiektów budowlanych i terenów | F | 44
        28 | Rozporządzenie Ministra Spraw Wewnętrznych i Administracji | 24 lipca 2009 r. | w sprawie przeciwpożarowego zaopatrzenia w wodę oraz dróg pożarowych | F
        29 | Rozporządzenie Ministra Spraw Wewnętrznych i Administracji | 2 grudnia 2015 r. | w sprawie uzgadniania projektu budowlanego pod względem ochrony przeciwpożarowej | F
        30 | Rozporządzenie Ministra Spraw Wewnętrznych i Administracji | 20 czerwca 2007 r. | w sprawie wykazu wyrobów służących zapewnieniu bezpieczeństwa publicznego lub ochronie zdrowia i życia oraz mienia, a także zasad wydawania dopuszczenia tych wyrobów do użytkowania | F
        32 | Ustawa | 29 sierpnia 2014 r. | o charakterystyce energetycznej budynków | A | 26
        33 | Rozporządzenie Ministra Infrastruktury i Rozwoju | 27 lutego 2015 r. | w sprawie metodologii wyznaczania charakterystyki energetycznej budynku lub części budynku oraz świadectw charakterystyki energetycznej | A | 52
        34 | Ustawa | 20 maja 2016 r. | o efektywności energetycznej | A
        35 | Ustawa | 21 listopada 2008 r. | o wspieraniu termomodernizacji i remontów | A
        36 | Ustawa | 19 lipca 2019 r. | o zapewnianiu dostępności osobom ze szczególnymi potrzebami | A
        37 | Ustawa | 24 czerwca 1994 r. | o własności lokali | G
        38 | Ustawa | 11 września 2019 r. | Prawo zamówień publicznych | G | 60
        39 | Ustawa | 6 marca 2018 r. | Prawo przedsiębiorców | G
        40 | Ustawa | 26 czerwca 1974 r. | Kodeks pracy | B | 60
        41 | Rozporządzenie Ministra Pracy i Polityki Socjalnej | 26 września 1997 r. | w sprawie ogólnych przepisów bezpieczeństwa i higieny pracy | B | 28
        42 | Rozporządzenie Ministra Gospodarki | 30 października 2002 r. | w sprawie minimalnych wymagań dotyczących bezpieczeństwa i higieny pracy w zakresie użytkowania maszyn przez pracowników podczas pracy | B
        43 | Rozporządzenie Ministra Rozwoju i Technologii | 14 września 2022 r. | w sprawie bezpieczeństwa i higieny pracy przy pracach na wysokości i montażu rusztowań | B
        44 | Rozporządzenie Ministra Rozwoju i Technologii | 9 listopada 2022 r. | w sprawie bezpieczeństwa i higieny pracy przy obsłudze żurawi wieżowych i urządzeń dźwignicowych na terenie budowy | B
        45 | Rozporządzenie Ministra Infrastruktury | 12 kwietnia 2002 r. | w sprawie warunków technicznych, jakim powinny odpowiadać budynki i ich usytuowanie | A | 640
        45a | Rozporządzenie Ministra Rozwoju i Technologii | 15 marca 2022 r. | zmieniające rozporządzenie w sprawie warunków technicznych, jakim powinny odpowiadać budynki i ich usytuowanie | A | 12
        46 | Rozporządzenie Ministra Rozwoju i Technologii | 2 czerwca 2023 r. | w sprawie wymagań dotyczących dostępności budynków użyteczności publicznej dla osób ze szczególnymi potrzebami | A
        47 | Rozporządzenie Ministra Rozwoju i Technologii | 20 lutego 2023 r. | w sprawie szczegółowego zakresu i formy dokumentacji powykonawczej obiektów budowlanych | G
        48 | Rozporządzenie Ministra Rozwoju i Technologii | 18 lipca 2022 r. | w sprawie wzorów wniosków i zgłoszeń w sprawach z zakresu architektury i budownictwa | G | 9
        49 | Rozporządzenie Ministra Rozwoju i Technologii | 4 października 2022 r. | w sprawie kontroli okresowych stanu technicznego obiektów budowlanych | G
        50 | Rozporządzenie Ministra Rozwoju i Technologii | 27 stycznia 2023 r. | w sprawie przeglądów przewodów kominowych i wentylacyjnych w budynkach | S
        51 | Ustawa | 10 kwietnia 1997 r. | Prawo energetyczne | E | 60
        52 | Rozporządzenie Ministra Gospodarki | 4 maja 2007 r. | w sprawie szczegółowych warunków funkcjonowania systemu elektroenergetycznego | E | 38
        53 | Rozporządzenie Ministra Gospodarki | 2 lipca 2010 r. | w sprawie szczegółowych warunków funkcjonowania systemu gazowego | S
        54 | Rozporządzenie Ministra Gospodarki | 15 stycznia 2007 r. | w sprawie szczegółowych warunków funkcjonowania systemów ciepłowniczych | S
        55 | Rozporządzenie Ministra Gospodarki | 28 marca 2013 r. | w sprawie bezpieczeństwa i higieny pracy przy urządzeniach energetycznych | E
        56 | Ustawa | 20 lutego 2015 r. | o odnawialnych źródłach energii | E | 50
        57 | Rozporządzenie Ministra Klimatu i Środowiska | 12 sierpnia 2021 r. | w sprawie wymagań technicznych dla mikroinstalacji fotowoltaicznych przyłączanych do sieci dystrybucyjnej | E
        58 | Rozporządzenie Ministra Klimatu i Środowiska | 29 listopada 2022 r. | w sprawie badań odbiorczych i okresowych instalacji elektrycznych niskiego napięcia w budynkach | E
        59 | Rozporządzenie Ministra Klimatu i Środowiska | 6 marca 2023 r. | w sprawie ochrony odgromowej i przepięciowej obiektów budowlanych | E
        60 | Rozporządzenie Ministra Klimatu i Środowiska | 22 maja 2023 r. | w sprawie warunków technicznych, jakim powinny odpowiadać stacje ładowania pojazdów elektrycznych i ich usytuowanie | E
        61 | Rozporządzenie Ministra Gospodarki | 26 kwietnia 2013 r. | w sprawie warunków technicznych, jakim powinny odpowiadać sieci gazowe i ich usytuowanie | S | 30
        62 | Rozporządzenie Ministra Gospodarki | 21 listopada 2005 r. | w sprawie warunków technicznych, jakim powinny odpowiadać bazy i stacje paliw płynnych, rurociągi przesyłowe dalekosiężne służące do transportu ropy naftowej i produktów naftowych i ich usytuowanie | S | 42
        63 | Ustawa | 7 czerwca 2001 r. | o zbiorowym zaopatrzeniu w wodę i zbiorowym odprowadzaniu ścieków | S
        64 | Rozporządzenie Ministra Infrastruktury | 14 stycznia 2002 r. | w sprawie określenia przeciętnych norm zużycia wody | S | 5
        65 | Rozporządzenie Ministra Środowiska | 18 listopada 2014 r. | w sprawie warunków, jakie należy spełnić przy wprowadzaniu ścieków do wód lub do ziemi, oraz w sprawie substancji szczególnie szkodliwych dla środowiska wodnego | S
        66 | Rozporządzenie Ministra Rozwoju i Technologii | 12 grudnia 2022 r. | w sprawie szczegółowych wymagań dotyczących instalacji wodociągowych i kanalizacyjnych w budynkach | S
        67 | Rozporządzenie Ministra Rozwoju i Technologii | 30 stycznia 2023 r. | w sprawie przeglądów technicznych instalacji gazowych w budynkach mieszkalnych | S
        68 | Rozporządzenie Ministra Klimatu i Środowiska | 17 kwietnia 2023 r. | w sprawie warunków technicznych, jakim powinny odpowiadać sieci ciepłownicze i węzły cieplne | S
        69 | Rozporządzenie Ministra Rozwoju i Technologii | 8 maja 2023 r. | w sprawie wymagań dla instalacji wentylacji mechanicznej i klimatyzacji w budynkach | S
        70 | Ustawa | 27 kwietnia 2001 r. | Prawo ochrony środowiska | P | 60
        71 | Ustawa | 3 października 2008 r. | o udostępnianiu informacji o środowisku i jego ochronie, udziale społeczeństwa w ochronie środowiska oraz o ocenach oddziaływania na środowisko | P | 46
        72 | Rozporządzenie Rady Ministrów | 10 września 2019 r. | w sprawie przedsięwzięć mogących znacząco oddziaływać na środowisko | P
        73 | Rozporządzenie Ministra Środowiska | 14 czerwca 2007 r. | w sprawie dopuszczalnych poziomów hałasu w środowisku | P | 6
        74 | Ustawa | 14 grudnia 2012 r. | o odpadach | W | 48
        75 | Ustawa | 16 kwietnia 2004 r. | o ochronie przyrody | P
        76 | Ustawa | 3 lutego 1995 r. | o ochronie gruntów rolnych i leśnych | P
        77 | Ustawa | 9 czerwca 2011 r. | Prawo geologiczne i górnicze | P | 54
        80 | Ustawa | 21 marca 1985 r. | o drogach publicznych | R | 38
        81 | Ustawa | 20 czerwca 1997 r. | Prawo o ruchu drogowym | R | 60
        82 | Ustawa | 10 kwietnia 2003 r. | o szczególnych zasadach przygotowania i realizacji inwestycji w zakresie dróg publicznych | R
        83 | Rozporządzenie Ministra Transportu i Gospodarki Morskiej | 2 marca 1999 r. | w sprawie warunków technicznych, jakim powinny odpowiadać drogi publiczne i ich usytuowanie | R | 58
        84 | Rozporządzenie Ministra Infrastruktury | 24 czerwca 2022 r. | w sprawie przepisów techniczno-budowlanych dotyczących dróg publicznych | R | 56
        85 | Rozporządzenie Ministra Infrastruktury | 3 lipca 2003 r. | w sprawie szczegółowych warunków technicznych dla znaków i sygnałów drogowych oraz urządzeń bezpieczeństwa ruchu drogowego i warunków ich umieszczania na drogach | R | 44
        86 | Rozporządzenie Ministra Infrastruktury | 23 września 2003 r. | w sprawie szczegółowych warunków zarządzania ruchem na drogach oraz wykonywania nadzoru nad tym zarządzaniem | R
        87 | Rozporządzenie Ministra Infrastruktury | 16 stycznia 2023 r. | w sprawie warunków technicznych, jakim powinny odpowiadać drogi rowerowe i ich usytuowanie | R
        88 | Rozporządzenie Ministra Infrastruktury | 6 lutego 2023 r. | w sprawie zjazdów z dróg publicznych oraz warunków ich przebudowy | R
        89 | Rozporządzenie Ministra Infrastruktury | 13 marca 2023 r. | w sprawie ekranów akustycznych i innych urządzeń ochrony środowiska przy drogach | R
        90 | Rozporządzenie Ministra Infrastruktury | 10 kwietnia 2023 r. | w sprawie przejść dla zwierząt w ciągach dróg publicznych | R
        91 | Rozporządzenie Ministra Infrastruktury | 15 maja 2023 r. | w sprawie kategorii ruchu i projektowania konstrukcji nawierzchni drogowych | R
        93 | Rozporządzenie Ministra Transportu i Gospodarki Morskiej | 30 maja 2000 r. | w sprawie warunków technicznych, jakim powinny odpowiadać drogowe obiekty inżynierskie i ich usytuowanie | M | 60
        94 | Rozporządzenie Ministra Infrastruktury | 20 czerwca 2023 r. | w sprawie przeglądów i okresowych kontroli drogowych obiektów inżynierskich | M
        95 | Rozporządzenie Ministra Infrastruktury | 4 lipca 2023 r. | w sprawie obciążeń ruchomych i klas nośności obiektów mostowych | M
        96 | Rozporządzenie Ministra Infrastruktury | 17 lipca 2023 r. | w sprawie łożysk i urządzeń dylatacyjnych obiektów mostowych | M
        97 | Rozporządzenie Ministra Infrastruktury | 31 lipca 2023 r. | w sprawie przepustów pod drogami i liniami kolejowymi | M
        98 | Rozporządzenie Ministra Infrastruktury | 21 sierpnia 2023 r. | w sprawie tymczasowych obiektów mostowych i objazdów | M
        99 | Rozporządzenie Ministra Rozwoju i Technologii | 4 września 2023 r. | w sprawie ochrony antykorozyjnej stalowych konstrukcji budowlanych | C
        100 | Ustawa | 28 marca 2003 r. | o transporcie kolejowym | K | 60
        101 | Rozporządzenie Ministra Transportu i Gospodarki Morskiej | 10 września 1998 r. | w sprawie warunków technicznych, jakim powinny odpowiadać budowle kolejowe i ich usytuowanie | K | 54
        101a | Rozporządzenie Ministra Infrastruktury i Rozwoju | 5 czerwca 2014 r. | zmieniające rozporządzenie w sprawie warunków technicznych, jakim powinny odpowiadać budowle kolejowe i ich usytuowanie | K | 6
        102 | Rozporządzenie Ministra Infrastruktury i Rozwoju | 20 października 2015 r. | w sprawie warunków technicznych, jakim powinny odpowiadać skrzyżowania linii kolejowych oraz bocznic kolejowych z drogami i ich usytuowanie | K | 40
        103 | Rozporządzenie Ministra Infrastruktury | 18 lipca 2005 r. | w sprawie ogólnych warunków prowadzenia ruchu kolejowego i sygnalizacji | K
        104 | Rozporządzenie Ministra Infrastruktury | 2 października 2023 r. | w sprawie warunków technicznych, jakim powinny odpowiadać perony i dojścia do peronów | K
        105 | Rozporządzenie Ministra Infrastruktury | 16 października 2023 r. | w sprawie sieci trakcyjnej i zasilania trakcji elektrycznej | K
        106 | Rozporządzenie Ministra Infrastruktury | 30 października 2023 r. | w sprawie budowy i utrzymania bocznic kolejowych | K
        107 | Rozporządzenie Ministra Infrastruktury | 13 listopada 2023 r. | w sprawie warunków technicznych utrzymania nawierzchni kolejowej | K
        108 | Ustawa | 20 lipca 2017 r. | Prawo wodne | H | 60
        109 | Rozporządzenie Ministra Środowiska | 20 kwietnia 2007 r. | w sprawie warunków technicznych, jakim powinny odpowiadać budowle hydrotechniczne i ich usytuowanie | H | 50
        110 | Ustawa | 8 lipca 2010 r. | o szczególnych zasadach przygotowania do realizacji inwestycji w zakresie budowli przeciwpowodziowych | H
        111 | Rozporządzenie Rady Ministrów | 7 maja 2002 r. | w sprawie klasyfikacji śródlądowych dróg wodnych | H | 3
        112 | Rozporządzenie Ministra Infrastruktury | 27 listopada 2023 r. | w sprawie wałów przeciwpowodziowych oraz zasad ich utrzymania | H
        113 | Rozporządzenie Ministra Infrastruktury | 11 grudnia 2023 r. | w sprawie oceny stanu technicznego i bezpieczeństwa budowli piętrzących | H
        114 | Rozporządzenie Ministra Infrastruktury | 8 stycznia 2024 r. | w sprawie urządzeń umożliwiających migrację ryb w budowlach hydrotechnicznych | H
        115 | Rozporządzenie Ministra Gospodarki Morskiej i Żeglugi Śródlądowej | 23 października 2019 r. | w sprawie warunków technicznych, jakim powinny odpowiadać morskie budowle hydrotechniczne i ich usytuowanie | H
        116 | Rozporządzenie Ministra Infrastruktury | 5 lutego 2024 r. | w sprawie zbiorników retencyjnych i zasad gospodarowania wodą w zbiornikach | H
        118 | Ustawa | 7 maja 2010 r. | o wspieraniu rozwoju usług i sieci telekomunikacyjnych | T | 36
        119 | Ustawa | 12 lipca 2024 r. | Prawo komunikacji elektronicznej | T | 60
        120 | Rozporządzenie Ministra Infrastruktury | 26 października 2005 r. | w sprawie warunków technicznych, jakim powinny odpowiadać telekomunikacyjne obiekty budowlane i ich usytuowanie | T | 24
        121 | Rozporządzenie Ministra Środowiska | 30 października 2003 r. | w sprawie dopuszczalnych poziomów pól elektromagnetycznych w środowisku oraz sposobów sprawdzania dotrzymania tych poziomów | T
        122 | Rozporządzenie Ministra Zdrowia | 17 grudnia 2019 r. | w sprawie dopuszczalnych poziomów pól elektromagnetycznych w środowisku | T | 4
        123 | Rozporządzenie Ministra Cyfryzacji | 19 lutego 2024 r. | w sprawie szczegółowych wymagań dla instalacji telekomunikacyjnych w budynkach | T
        124 | Rozporządzenie Ministra Cyfryzacji | 4 marca 2024 r. | w sprawie kanałów technologicznych w pasie drogowym | T
        125 | Rozporządzenie Ministra Cyfryzacji | 18 marca 2024 r. | w sprawie warunków technicznych, jakim powinny odpowiadać maszty i wieże antenowe oraz ich usytuowanie | T
        126 | Rozporządzenie Ministra Cyfryzacji | 2 kwietnia 2024 r. | w sprawie podziemnych linii kablowych i kanalizacji kablowej | T
        127 | Rozporządzenie Ministra Cyfryzacji | 15 kwietnia 2024 r. | w sprawie pomiarów kontrolnych pól elektromagnetycznych wokół instalacji radiokomunikacyjnych | T
        130 | Ustawa | 21 czerwca 2002 r. | o materiałach wybuchowych przeznaczonych do użytku cywilnego | W | 22
        130a | Rozporządzenie Ministra Gospodarki, Pracy i Polityki Społecznej | 2 kwietnia 2004 r. | w sprawie sposobów i warunków bezpiecznego użytkowania i usuwania wyrobów zawierających azbest | W | 10
        131 | Rozporządzenie Ministra Rozwoju i Technologii | 6 maja 2024 r. | w sprawie sposobu prowadzenia robót rozbiórkowych i zabezpieczenia terenu rozbiórki | W
        132 | Rozporządzenie Ministra Klimatu i Środowiska | 20 maja 2024 r. | w sprawie postępowania z odpadami z budowy, remontów i demontażu obiektów budowlanych | W
        133 | Rozporządzenie Ministra Rozwoju i Technologii | 3 czerwca 2024 r. | w sprawie bezpieczeństwa i higieny pracy przy wykonywaniu robót strzałowych w budownictwie | W
        134 | Rozporządzenie Ministra Rozwoju i Technologii | 17 czerwca 2024 r. | w sprawie postępowania w razie katastrofy budowlanej | W
        135 | Rozporządzenie Ministra Rozwoju i Technologii | 1 lipca 2024 r. | w sprawie oceny stanu technicznego obiektów budowlanych przeznaczonych do rozbiórki | W
        137 | Rozporządzenie Ministra Rozwoju i Technologii | 15 lipca 2024 r. | w sprawie warunków technicznych, jakim powinny odpowiadać konstrukcje żelbetowe i sprężone | C | 46
        138 | Rozporządzenie Ministra Rozwoju i Technologii | 29 lipca 2024 r. | w sprawie projektowania konstrukcji stalowych i zespolonych | C | 40
        139 | Rozporządzenie Ministra Rozwoju i Technologii | 12 sierpnia 2024 r. | w sprawie konstrukcji drewnianych w budynkach wielokondygnacyjnych | C
        140 | Rozporządzenie Ministra Rozwoju i Technologii | 26 sierpnia 2024 r. | w sprawie obciążeń śniegiem, wiatrem i oblodzeniem obiektów budowlanych | C
        140a | Rozporządzenie Ministra Rozwoju i Technologii | 9 września 2024 r. | zmieniające rozporządzenie w sprawie obciążeń śniegiem, wiatrem i oblodzeniem obiektów budowlanych | C | 3
        141 | Rozporządzenie Ministra Rozwoju i Technologii | 23 września 2024 r. | w sprawie wymagań dla konstrukcji murowych i posadowienia fundamentów | C
        142 | Rozporządzenie Ministra Rozwoju i Technologii | 7 października 2024 r. | w sprawie badań i odbiorów robót budowlanych w zakresie konstrukcji | C
        143 | Rozporządzenie Ministra Rozwoju i Technologii | 21 października 2024 r. | w sprawie dźwigów osobowych i towarowych w budynkach | A
        144 | Rozporządzenie Ministra Rozwoju i Technologii | 4 listopada 2024 r. | w sprawie ochrony budynków przed hałasem i drganiami | A
        145 | Rozporządzenie Ministra Rozwoju i Technologii | 18 listopada 2024 r. | w sprawie oświetlenia naturalnego i sztucznego pomieszczeń przeznaczonych na pobyt ludzi | A
        146 | Rozporządzenie Ministra Rozwoju i Technologii | 2 grudnia 2024 r. | w sprawie garaży i parkingów wielopoziomowych | A
        147 | Rozporządzenie Ministra Rozwoju i Technologii | 16 grudnia 2024 r. | w sprawie zieleni i terenów biologicznie czynnych na działkach budowlanych | P
        148 | Rozporządzenie Ministra Rozwoju i Technologii | 13 stycznia 2025 r. | w sprawie obiektów małej architektury i urządzeń budowlanych | A
        149 | Rozporządzenie Ministra Rozwoju i Technologii | 27 stycznia 2025 r. | w sprawie standardów urbanistycznych dla inwestycji mieszkaniowych | P
        150 | Ustawa | 8 marca 1990 r. | o samorządzie gminnym | G | 30
        151 | Ustawa | 13 września 1996 r. | o utrzymaniu czystości i porządku w gminach | W
        152 | Ustawa | 20 lipca 1991 r. | o Inspekcji Ochrony Środowiska | P
        153 | Rozporządzenie Ministra Rozwoju i Technologii | 10 lutego 2025 r. | w sprawie egzaminu na uprawnienia budowlane | G
        154 | Rozporządzenie Ministra Rozwoju i Technologii | 24 lutego 2025 r. | w sprawie odpowiedzialności zawodowej w budownictwie i postępowania przed sądami dyscyplinarnymi | G
        155 | Rozporządzenie Ministra Rozwoju i Technologii | 10 marca 2025 r. | w sprawie centralnego rejestru osób posiadających uprawnienia budowlane | G
        156 | Rozporządzenie Ministra Rozwoju i Technologii | 24 marca 2025 r. | w sprawie elektronicznego dziennika budowy | G
        157 | Rozporządzenie Ministra Rozwoju i Technologii | 7 kwietnia 2025 r. | w sprawie mapy do celów projektowych | P
        158 | Rozporządzenie Ministra Rozwoju i Technologii | 22 kwietnia 2025 r. | w sprawie geodezyjnej inwentaryzacji powykonawczej obiektów budowlanych | P
        159 | Rozporządzenie Ministra Rozwoju i Technologii | 5 maja 2025 r. | w sprawie krajowego systemu oceny zgodności wyrobów budowlanych | G
        160 | Rozporządzenie Ministra Rozwoju i Technologii | 19 maja 2025 r. | w sprawie kontroli wyrobów budowlanych wprowadzonych do obrotu | G
        161 | Rozporządzenie Ministra Spraw Wewnętrznych i Administracji | 15 czerwca 2021 r. | w sprawie instalacji tryskaczowych i stałych urządzeń gaśniczych | F
        162 | Rozporządzenie Ministra Spraw Wewnętrznych i Administracji | 28 czerwca 2021 r. | w sprawie systemów sygnalizacji pożarowej i dźwiękowych systemów ostrzegawczych | F
        163 | Rozporządzenie Ministra Spraw Wewnętrznych i Administracji | 12 lipca 2021 r. | w sprawie dróg ewakuacyjnych i oświetlenia awaryjnego w budynkach | F
        164 | Rozporządzenie Ministra Spraw Wewnętrznych i Administracji | 26 lipca 2021 r. | w sprawie odporności ogniowej elementów budynku i stref pożarowych | F
        165 | Rozporządzenie Ministra Rozwoju i Technologii | 9 sierpnia 2022 r. | w sprawie bezpieczeństwa i higieny pracy przy robotach ziemnych i wykopach | B
        166 | Rozporządzenie Ministra Rozwoju i Technologii | 23 sierpnia 2022 r. | w sprawie bezpieczeństwa i higieny pracy przy pracach spawalniczych na budowie | B
        167 | Rozporządzenie Ministra Rozwoju i Technologii | 6 września 2022 r. | w sprawie szkoleń w dziedzinie bezpieczeństwa i higieny pracy na budowie | B
        168 | Rozporządzenie Ministra Klimatu i Środowiska | 4 października 2021 r. | w sprawie przyłączy elektroenergetycznych do budynków | E
        169 | Rozporządzenie Ministra Klimatu i Środowiska | 18 października 2021 r. | w sprawie stacji transformatorowych i rozdzielni w obiektach budowlanych | E
        170 | Rozporządzenie Ministra Klimatu i Środowiska | 8 listopada 2021 r. | w sprawie pomp ciepła i instalacji odnawialnych źródeł energii w budynkach | S
        171 | Rozporządzenie Ministra Infrastruktury | 22 listopada 2021 r. | w sprawie tuneli drogowych i ich wyposażenia | M
        172 | Rozporządzenie Ministra Infrastruktury | 6 grudnia 2021 r. | w sprawie kolejowych obiektów inżynierskich | M
        173 | Rozporządzenie Ministra Infrastruktury | 10 stycznia 2022 r. | w sprawie obiektów obsługi podróżnych przy drogach ekspresowych i autostradach | R
        174 | Rozporządzenie Ministra Infrastruktury | 24 stycznia 2022 r. | w sprawie oznakowania robót prowadzonych w pasie drogowym | R
        175 | Rozporządzenie Ministra Infrastruktury | 7 lutego 2022 r. | w sprawie przystani i portów na śródlądowych drogach wodnych | H
        176 | Rozporządzenie Ministra Cyfryzacji | 29 kwietnia 2024 r. | w sprawie infrastruktury telekomunikacyjnej w budynkach wielolokalowych | T
        177 | Ustawa | 24 kwietnia 2015 r. | o zmianie niektórych ustaw w związku ze wzmocnieniem narzędzi ochrony krajobrazu | P | 14
        178 | Rozporządzenie Ministra Rozwoju i Technologii | 3 marca 2025 r. | w sprawie wymagań dotyczących budynków zamieszkania zbiorowego | A
        """;

    public static IReadOnlyList<Act> All { get; } = Parse(Table);

    public static Act ByStem(string stem) =>
        All.FirstOrDefault(a => a.Stem == stem) ?? throw new ArgumentException($"No act {stem} in the list.");

    internal static List<Act> Parse(string table)
    {
        var acts = new List<Act>();
        foreach (var raw in table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var cells = raw.Split('|', StringSplitOptions.TrimEntries);
            var (type, issuer) = cells[1] == "Ustawa"
                ? (ActType.Statute, (string?)null)
                : (ActType.Regulation, cells[1]["Rozporządzenie ".Length..]);
            var stem = cells[0];
            var pages = cells.Length > 5 ? int.Parse(cells[5]) : DefaultPages(stem);
            acts.Add(new Act(stem, type, issuer, cells[2], cells[3], Themes.ByCode(cells[4][0]), pages));
        }
        return acts;
    }

    /// <summary>Most acts are short; a fixed spread keeps the library's size predictable.</summary>
    private static int DefaultPages(string stem)
    {
        var roll = new Random(Act.StableSeed(stem)).Next(100);
        return roll switch
        {
            < 45 => 3 + roll % 8,
            < 85 => 11 + roll % 14,
            _ => 25 + roll % 20,
        };
    }
}
