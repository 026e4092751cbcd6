using System.Runtime.CompilerServices;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Localization;

public static class LocTextExtensions
{
    /// <summary>What a label was last given through <see cref="SetLocText"/>, so a new language can show it again.</summary>
    private sealed record Binding(string? Key, object?[]? Params, string Shown);

    private static readonly ConditionalWeakTable<UIText, Binding> Bindings = new();

    /// <summary>
    /// Shows the localized <paramref name="key"/> on the label, formatted with the parameters (each
    /// string parameter localized first). A value that is no key, such as "0:07", shows unchanged.
    /// </summary>
    public static void SetLocText(this UIText? label, string? key, params object?[]? formatParams)
    {
        if (label is null) return;
        label.Text = LocalizationManager.Instance.LabelText(key, formatParams);
        Bindings.AddOrUpdate(label, new Binding(key, formatParams, label.Text));
    }

    /// <summary>
    /// Shows every localized label under <paramref name="root"/> in the language now in force: the fixed
    /// labels of the scene and those last set with <see cref="SetLocText"/> (unless their owner has since
    /// written another text on them).
    /// </summary>
    public static void Relocalize(Node root)
    {
        foreach (var localizer in root.GetBehavioursInChildren<TextLocalizer>(includeInactive: true))
            localizer.Apply();
        foreach (var label in root.GetBehavioursInChildren<UIText>(includeInactive: true))
            if (Bindings.TryGetValue(label, out var b) && label.Text == b.Shown)
                label.SetLocText(b.Key, b.Params);
    }
}
