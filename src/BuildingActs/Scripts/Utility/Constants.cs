namespace BuildingActs;

/// <summary>Names shared by the catalogue readers and the favourites store.</summary>
public static class Constants
{
    public const string LANGUAGE = "LANGUAGE";
    public const string DATE_PROVIDER = "dd-MM-yyyy";
    public const string DATE_TIME_PROVIDER = "dd-MM-yyyyTHH:mm:ssK";

    /// <summary>Appended to the persistent data folder.</summary>
    public const string FAVOURITES_PATH = "/favourites.json";

    // The vocabulary of the catalogue index.
    public const string PATH = "sciezka";
    public const string TITLE = "tytul";
    public const string FILE = "plik";
    public const string KATALOG = "katalog";
    public const string NAME = "nazwa";
    public const string PHOTO = "zdjecie";

    /// <summary>The catalogue index resource and the folder of the document assets.</summary>
    public const string DOCUMENTS_FOLDER = "dokumenty";

    public const float MENU_CLOSE_TIME_DELAY = 1.0f;
}
