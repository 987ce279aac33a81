/*
 * Wraps a request's query so that each read ends in one of three ways: a value, an absent key or a
 * refusal text. Text settles repeats for the others; RequiredText and RequiredNumber turn absence
 * into a refusal.
 */
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Http;

namespace Lotto645.Service.Api;

/// <summary>
/// Reads single query values strictly: a key given twice, or a number that is not plain decimal,
/// is refused. Each read says whether the request may go on and, if not, why.
/// </summary>
internal readonly struct QueryReader(IQueryCollection query)
{
    public bool Text(string key, out string? value, [NotNullWhen(false)] out string? refusal)
    {
        var values = query[key];
        // An absent key gives a null value and no refusal, so the read still succeeds.
        refusal = values.Count > 1 ? $"{key} is given more than once" : null;
        value = values.Count == 1 ? values[0] : null;
        return refusal is null;
    }

    public bool RequiredText(string key, [NotNullWhen(true)] out string? value, [NotNullWhen(false)] out string? refusal)
    {
        if (!Text(key, out value, out refusal))
            return false;
        refusal = value is null ? $"{key} is missing" : null;
        return value is not null;
    }

    public bool Number(string key, int min, int max, out int? value, [NotNullWhen(false)] out string? refusal)
    {
        value = null;
        // Covers both early ends: a repeated key returns false with its refusal, an absent key
        // true with a null value. An empty value is not absent and fails the parse below.
        if (!Text(key, out var text, out refusal) || text is null)
            return refusal is null;
        if (!PlainDecimal.TryParse(text, out var n) || n < min || n > max)
        {
            refusal = $"{key} must be a whole number from {min} to {max}";
            return false;
        }
        value = n;
        return true;
    }

    public bool RequiredNumber(string key, int min, int max, out int value, [NotNullWhen(false)] out string? refusal)
    {
        value = 0;
        if (!Number(key, min, max, out var n, out refusal))
            return false;
        if (n is null)
        {
            refusal = $"{key} is missing";
            return false;
        }
        value = n.Value;
        return true;
    }

    /// <summary>
    /// Repeats are welcome here; an absent key gives an empty list.
    /// </summary>
    public IReadOnlyList<string> All(string key) => query[key]!;
}
