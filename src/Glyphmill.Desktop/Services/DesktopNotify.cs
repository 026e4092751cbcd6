namespace Glyphmill.Desktop.Services;

/// <summary>
/// The command that shows one notification through the freedesktop notification service (the
/// org.freedesktop.Notifications D-Bus interface), with gdbus, or notify-send where gdbus is missing.
/// </summary>
public static class DesktopNotify
{
    public const string AppName = "Glyphmill";

    /// <summary>How long a reminder stays on screen, in milliseconds (the service may decide otherwise).</summary>
    public const int ShowMilliseconds = 10000;

    /// <summary>The game's icon as a file beside the game.</summary>
    public static string IconPath => Path.Combine(AppContext.BaseDirectory, "assets", "ui", "icon.png");

    /// <summary>The command for a notification, or null when the machine has neither tool.</summary>
    public static Command? For(ICommandRunner runner, string title, string text, string iconPath)
    {
        if (runner.Find("gdbus") is { } gdbus) return WithGdbus(gdbus, title, text, iconPath);
        if (runner.Find("notify-send") is { } notifySend)
            return new Command(notifySend, new[] { "--app-name=" + AppName, "--icon=" + iconPath, "--expire-time=" + ShowMilliseconds, "--", title, text });
        return null;
    }

    /// <summary>Notify(app_name, replaces_id, app_icon, summary, body, actions, hints, expire_timeout) through gdbus.</summary>
    public static Command WithGdbus(string gdbus, string title, string text, string iconPath) => new(gdbus, new[]
    {
        "call", "--session",
        "--dest", "org.freedesktop.Notifications",
        "--object-path", "/org/freedesktop/Notifications",
        "--method", "org.freedesktop.Notifications.Notify",
        GVariantText(AppName), "0", GVariantText(iconPath), GVariantText(title), GVariantText(text),
        "[]", "{'desktop-entry': <'glyphmill'>, 'image-path': <" + GVariantText(iconPath) + ">}",
        ShowMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
    });

    /// <summary>
    /// A string in GVariant text form, which is how gdbus reads each argument: single quotes, with
    /// backslashes, quotes and control characters escaped, so the text arrives exactly as given.
    /// </summary>
    public static string GVariantText(string s)
    {
        var b = new System.Text.StringBuilder(s.Length + 2).Append('\'');
        foreach (char c in s)
        {
            switch (c)
            {
                case '\\': b.Append("\\\\"); break;
                case '\'': b.Append("\\'"); break;
                case '\n': b.Append("\\n"); break;
                case '\t': b.Append("\\t"); break;
                case '\r': b.Append("\\r"); break;
                default:
                    if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.Append('\'').ToString();
    }
}
