/// <summary>
/// The sound ids the game's code plays; each is a row of content/Resources/Sounds.json (a content test
/// checks that every id here is declared there and has its sound made).
/// </summary>
public static class SoundIds
{
    public const string Seed = "seed";
    public const string Water = "water";
    public const string Mow = "mow";
    public const string Trade = "trade";
    public const string LandPay = "land_pay";
    public const string LandUnlock = "land_unlock";
    public const string Pick = "pick";
    public const string Build = "build";
    public const string MonumentPiece = "monument_piece";
    public const string MonumentFinish = "monument_finish";
    public const string Collect = "collect";
    public const string GrangeStore = "grange_store";
    public const string GrangeCollect = "grange_collect";
    public const string Hire = "hire";
    public const string Hen = "hen";
    public const string Pond = "pond";
    public const string SpecialOn = "special_on";
    public const string SpecialOff = "special_off";
    public const string PopupOpen = "popup_open";
    public const string PopupClose = "popup_close";
    public const string Button = "button";
    public const string Refused = "refused";
    public const string RainAmbience = "rain_ambience";
    public const string MusicMenu = "menu";
    public const string MusicPlay = "play";
    public const string MusicRain = "rain";

    /// <summary>Every id above, for the content check.</summary>
    public static readonly string[] All =
    [
        Seed, Water, Mow, Trade, LandPay, LandUnlock, Pick, Build, MonumentPiece, MonumentFinish, Collect,
        GrangeStore, GrangeCollect, Hire, Hen, Pond, SpecialOn, SpecialOff, PopupOpen, PopupClose, Button,
        Refused, RainAmbience, MusicMenu, MusicPlay, MusicRain,
    ];
}
