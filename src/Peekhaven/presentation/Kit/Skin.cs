namespace Peekhaven.Presentation.Kit;

/// <summary>The interface skin's pictures, by sprite path.</summary>
public static class Skin
{
    public const string Sheet = "ui/skin#";

    public const string Button = Sheet + "button";
    public const string ButtonGreen = Sheet + "button_green";
    public const string ButtonRed = Sheet + "button_red";
    public const string ButtonBlue = Sheet + "button_blue";
    public const string Panel = Sheet + "panel";
    public const string PanelDark = Sheet + "panel_dark";

    /// <summary>Any picture of the skin sheet by its region name ("icon_pause", "loupe_ring", …).</summary>
    public static string Region(string name) => Sheet + name;

    /// <summary>The pressed look of a skin, named after it.</summary>
    public static string Pressed(string skin) => skin + "_pressed";
}
