/*
 * Serves one draw's JSON over HTTP so that a lottery service under test can fetch results without
 * the network. StartAsync builds and starts the server, then hands back an instance whose Template
 * goes into the service's configuration; disposing the instance stops the server.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lotto645.Desktop.Tests.Agent;

/// <summary>A results source on a loopback port that knows one draw (in the official per-draw format) and no other.</summary>
internal sealed class OneDrawSource : IAsyncDisposable
{
    private readonly WebApplication _app;

    private OneDrawSource(WebApplication app, string template)
    {
        _app = app;
        Template = template;
    }

    public string Template { get; }

    public static async Task<OneDrawSource> StartAsync(int drawNo, string json)
    {
        // The empty builder brings no server or routing, so both are added by hand below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().UseUrls("http://127.0.0.1:0");
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapGet("/common.do", async ctx =>
        {
            // Any other draw number, or none, gets the fail answer, still with status 200.
            bool known = ctx.Request.Query["drwNo"] == drawNo.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.WriteAsync(known ? json : """{"returnValue":"fail"}""", Encoding.UTF8);
        });
        await app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address can be read only after the
        // start.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Not an interpolated string: {drwNo} stays in the text for the service to fill in.
        return new OneDrawSource(app, address + "/common.do?method=getLottoNumber&drwNo={drwNo}");
    }

    public ValueTask DisposeAsync() => _app.DisposeAsync();
}
