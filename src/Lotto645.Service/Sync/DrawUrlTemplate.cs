/*
 * Checks the configured address template and fills in a draw number; SyncLoop calls IsValid before
 * it lets a round run, and DrawSync calls For once per request.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Lotto645.Service.Sync;

/// <summary>The address of one draw's result at the source: an http(s) address with {drwNo} in it.</summary>
internal static class DrawUrlTemplate
{
    public const string Placeholder = "{drwNo}";

    public static bool IsValid(string template, [NotNullWhen(false)] out string? fault)
    {
        fault = null;
        // Without the placeholder every draw would ask for the same address. The parse below needs
        // a filled-in template, so draw 1 stands in.
        if (!template.Contains(Placeholder, StringComparison.Ordinal))
            fault = $"upstream.drawUrl has no {Placeholder}";
        else if (!Uri.TryCreate(For(template, 1), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
            fault = "upstream.drawUrl is not an http or https address";
        return fault is null;
    }

    public static string For(string template, int drawNo) =>
        template.Replace(Placeholder, drawNo.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
