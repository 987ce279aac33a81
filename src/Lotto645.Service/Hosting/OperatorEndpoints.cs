namespace Lotto645.Service.Hosting;

/// <summary>
/// What a deployment offers its operators beside the API: the API's description on the public port,
/// and metrics on a listener of their own. The app's in-process service has neither.
/// </summary>
/// <param name="ApiDocument">Serves the OpenAPI document at <see cref="ApiDocument.Path"/>.</param>
/// <param name="MetricsUrls">Where the Prometheus page listens (--metrics-urls); none when null or empty.
/// Never the public address: a scraper is let in by its own port, not by a path on the users' one.</param>
internal sealed record OperatorEndpoints(bool ApiDocument, string? MetricsUrls)
{
    public bool Metrics => !string.IsNullOrWhiteSpace(MetricsUrls);
}
