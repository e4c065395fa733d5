using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Kavo.Server.Dashboard;

public static class DashboardServiceCollectionExtensions
{
    /// <summary>
    /// Adds what the dashboard needs beside the server's <see cref="Kavo.Server.Storage.IDashboardQueries"/>: the
    /// anti-forgery tokens of its sign-in and sign-out forms, and a clock and the game's <see cref="LevelCatalogue"/>
    /// unless the server registered its own.
    /// </summary>
    public static IServiceCollection AddDashboard(this IServiceCollection services)
    {
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddSingleton(_ => LevelCatalogue.Game);
        services.AddAntiforgery(options =>
        {
            options.Cookie.Name = DashboardCookies.Antiforgery;
            options.Cookie.Path = "/";
            options.Cookie.HttpOnly = true;
            options.Cookie.SecurePolicy = CookieSecurePolicy.Always;
            options.Cookie.SameSite = SameSiteMode.Strict;
            options.FormFieldName = DashboardCookies.AntiforgeryField;
            // The dashboard sends its own, stricter framing rules.
            options.SuppressXFrameOptionsHeader = true;
        });
        return services;
    }
}
