/*
 * Checks the contract between the server and MapDashboard. One test leaves out a registration or
 * passes an unusable option and expects the mapping call itself to throw with the remedy in its
 * message. The other binds DashboardOptions from configuration and compares the result with the
 * defaults.
 */
using Kavo.Server.Dashboard.Tests.Support;
using Kavo.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Kavo.Server.Dashboard.Tests;

/// <summary>Wiring mistakes in the server show at start-up, each saying what to add or change.</summary>
public sealed class MapDashboardTests
{
    /// <summary>
    /// Each row breaks one thing and keeps the rest valid, so the message can only be about that
    /// fault.
    /// </summary>
    [Theory]
    [InlineData(false, true, 8, 5, "call services.AddDashboard()")]
    [InlineData(true, false, 8, 5, "register an IDashboardQueries")]
    [InlineData(true, true, 0, 5, "set the session lifetime to a positive time")]
    [InlineData(true, true, 8, 0, "failed sign-in limit must be at least 1")]
    public async Task A_server_wired_wrongly_is_told_what_to_fix_when_it_maps_the_dashboard(
        bool addDashboard, bool addQueries, int sessionHours, int failedSignInLimit, string told)
    {
        var builder = WebApplication.CreateSlimBuilder();
        if (addDashboard)
        {
            builder.Services.AddDashboard();
        }

        if (addQueries)
        {
            builder.Services.AddSingleton<IDashboardQueries>(SampleEvents.Queries(players: 1));
        }

        await using var app = builder.Build();
        var options = new DashboardOptions
        {
            TokenHash = DashboardHost.TokenHash.Value,
            SessionLifetime = TimeSpan.FromHours(sessionHours),
            FailedSignInLimit = failedSignInLimit,
        };

        // The app is built but never started, so the error has to come from mapping and not from
        // the first request. ThrowsAny leaves the exception type open; only the message is fixed.
        var error = Assert.ThrowsAny<Exception>(() => app.MapDashboard(options));
        Assert.Contains(told, error.Message);
    }

    [Fact]
    public void The_settings_bind_from_the_servers_Dashboard_section_and_keep_their_defaults_when_absent()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Dashboard:TokenHash"] = "pbkdf2-sha256$600000$c2FsdA==$aGFzaA==",
            ["Dashboard:SessionLifetime"] = "02:30:00",
            ["Dashboard:FailedSignInLimit"] = "3",
        }).Build();

        var options = configuration.GetSection("Dashboard").Get<DashboardOptions>()!;
        // Get returns null for a section with no values, hence the fallback to a new instance.
        var defaults = new ConfigurationBuilder().Build().GetSection("Dashboard").Get<DashboardOptions>() ?? new DashboardOptions();

        Assert.Equal("pbkdf2-sha256$600000$c2FsdA==$aGFzaA==", options.TokenHash);
        // "02:30:00" binds as two and a half hours, which is 150 minutes.
        Assert.Equal(TimeSpan.FromMinutes(150), options.SessionLifetime);
        Assert.Equal(3, options.FailedSignInLimit);
        // The window is missing from the section above, so binding must leave its default in
        // place.
        Assert.Equal(TimeSpan.FromMinutes(15), options.FailedSignInWindow);
        Assert.Equal("Dashboard:TokenHash", options.TokenHashSetting);
        Assert.Null(defaults.TokenHash);
        Assert.Equal(TimeSpan.FromHours(8), defaults.SessionLifetime);
    }
}
