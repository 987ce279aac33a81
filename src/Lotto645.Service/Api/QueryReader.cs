using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Lotto645.Service.Api;

/// <summary>Reads single query values strictly: a key given twice, or a number that is not plain decimal, is refused.</summary>
internal readonly struct QueryReader(IQueryCollection query)
{
    public string? Text(string key)
    {
        var values = query[key];
        if (values.Count > 1)
            throw new BadRequestException($"{key} is given more than once");
        return values.Count == 0 ? null : values[0];
    }

    public string RequiredText(string key) =>
        Text(key) ?? throw new BadRequestException($"{key} is missing");

    public int? Number(string key, int min, int max)
    {
        var text = Text(key);
        if (text is null)
            return null;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new BadRequestException($"{key} must be a whole number from {min} to {max}");
        return n;
    }

    public int RequiredNumber(string key, int min, int max) =>
        Number(key, min, max) ?? throw new BadRequestException($"{key} is missing");

    public IReadOnlyList<string> All(string key) => query[key]!;
}
