/// <summary>Names and values of the custom analytics events; the channel's reports group by these exact strings.</summary>
public static class MDData
{
    /// <summary>
    /// These are compile-time constants, so a caller in another assembly keeps the old text until
    /// it is rebuilt after a change.
    /// </summary>
    public const string Event_self_loading_success = "self_loading_success";
    public const string Key_time = "time";
    public const string Key_phone = "phone";
    public const string Event_app_loading_show = "app_loading_show";
    public const string Event_app_home_show = "app_home_show";
    public const string Event_normallevel = "normallevel";
    /// <summary>
    /// This key and the four below are the results of LevelKey. Slot 2 gives "forest", while 0, 5
    /// or a negative slot falls through to this one.
    /// </summary>
    public const string Key_outland = "outland";
    public const string Key_downtown = "downtown";
    public const string Key_forest = "forest";
    public const string Key_spacestation = "spacestation";
    public const string Key_pyramids = "pyramids";
    public const string Event_nightmarelevel = "nightmarelevel";
    /// <summary>
    /// The event and its key hold the same text, as do the dailyreward and hero pairs below. They
    /// are still separate constants, so renaming one leaves the other as it was, and reports group
    /// by both.
    /// </summary>
    public const string Event_shop = "shop";
    public const string Key_shop = "shop";
    public const string Value_100diamonds = "100diamonds";
    public const string Value_200diamonds = "200diamonds";
    public const string Value_500diamonds = "500diamonds";
    public const string Value_1250diamonds = "1250diamonds";
    public const string Event_dailyreward = "dailyreward";
    public const string Key_dailyreward = "dailyreward";
    public const string Event_hero = "hero";
    public const string Key_hero = "hero";
    public const string Value_girl = "girl";
    public const string Value_wizard = "wizard";
    public const string Value_boy = "boy";

    /// <summary>The level name key of a level slot: 1 to 4 have their own, any other is "outland".</summary>
    public static string LevelKey(int slot) => slot switch
    {
        1 => Key_downtown,
        2 => Key_forest,
        3 => Key_spacestation,
        4 => Key_pyramids,
        _ => Key_outland,
    };
}
