using Glyphmill.Engine.Platform;

namespace Glyphmill.Config;

/// <summary>How a fetched document's panels meet the panel in force.</summary>
public enum PanelOutcome
{
    /// <summary>The document holds the player's panel (by name): it is kept, with the document's values.</summary>
    Kept,
    /// <summary>The player was given a panel: by weighted draw when new, else the first valid one.</summary>
    Assigned,
    /// <summary>No panel of the document could be given: the panel in force stays.</summary>
    Unchanged,
}

public readonly record struct PanelChoice<TPanel>(ConfigPanel<TPanel> Panel, PanelOutcome Outcome) where TPanel : class, new();

/// <summary>The panel rule of the remote configuration, as a plain function of the document.</summary>
public static class PanelAssignment
{
    /// <summary>Lower bound of the cache buster (inclusive) and its upper bound (exclusive): always eight digits.</summary>
    public const int CacheBusterMin = 11111111, CacheBusterMax = 99999999;

    /// <summary>The address of one fetch: the document's address with a cache buster of eight random digits.</summary>
    public static string WithCacheBuster(string address, IRandom random)
    {
        int cb = random.Range(CacheBusterMin, CacheBusterMax);
        // An address that already carries a query gets the buster as one more parameter.
        char separator = address.Contains('?') ? '&' : '?';
        return address + separator + "cb=" + cb.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The panel a player gets from <paramref name="panels"/>. A panel named like the one in force is
    /// kept; otherwise a new player ("install_default") is drawn by weight among the panels that
    /// <paramref name="isValid"/> accepts, and a player whose panel left the document, or any draw whose
    /// weights sum to 0, takes the first valid panel. With no valid panel the one in force stays.
    /// Missing entries and panels without a record are passed over; a negative weight counts as 0.
    /// </summary>
    public static PanelChoice<TPanel> Choose<TPanel>(
        IReadOnlyList<ConfigPanel<TPanel>?>? panels, ConfigPanel<TPanel> current, Func<TPanel, bool> isValid, IRandom random)
        where TPanel : class, new()
    {
        panels ??= Array.Empty<ConfigPanel<TPanel>?>();
        long total = 0;
        foreach (var panel in panels)
        {
            if (panel?.config is null) continue;
            if (panel.id == current.id) return new PanelChoice<TPanel>(panel, PanelOutcome.Kept);
            if (isValid(panel.config)) total += Weight(panel);
        }

        long draw = total == 0 || current.id != ConfigPanel<TPanel>.DefaultId ? -1 : DrawBelow(total, random);
        long sum = 0;
        foreach (var panel in panels)
        {
            if (panel?.config is null || !isValid(panel.config)) continue;
            sum += Weight(panel);
            if (draw < sum) return new PanelChoice<TPanel>(panel, PanelOutcome.Assigned);
        }
        return new PanelChoice<TPanel>(current, PanelOutcome.Unchanged);
    }

    private static int Weight<TPanel>(ConfigPanel<TPanel> panel) where TPanel : class, new() => Math.Max(0, panel.odds);

    // Weights are 32-bit each, so their sum fits a long but not always an int.
    private static long DrawBelow(long total, IRandom random) =>
        total <= int.MaxValue ? random.Range(0, (int)total) : (long)(random.Value() * total);
}
