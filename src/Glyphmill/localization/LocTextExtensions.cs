using Glyphmill.Engine.UI;

namespace Glyphmill.Localization;

public static class LocTextExtensions
{
    /// <summary>
    /// Shows the localized <paramref name="key"/> on the label, formatted with the parameters (each
    /// string parameter localized first). A value that is no key, such as "0:07", shows unchanged.
    /// </summary>
    public static void SetLocText(this UIText? label, string? key, params object?[]? formatParams)
    {
        if (label is null) return;
        label.Text = LocalizationManager.Instance.LabelText(key, formatParams);
    }
}
