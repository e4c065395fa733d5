/*
 * Connects the dashboard's four routes to one DashboardSite, which answers the requests and holds
 * their sessions and failed sign-in counts. The needed services are checked first, so a missing
 * registration throws here with its remedy instead of failing on a request. Each call builds its
 * own site, so two mapped dashboards would not share sign-ins.
 */
using Kavo.Server.Storage;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kavo.Server.Dashboard;

public static class DashboardEndpointRouteBuilderExtensions
{
    /// <summary>
    /// Maps the operator dashboard at the root of <paramref name="endpoints"/>: the page at "/", "/sign-in" (GET and
    /// POST) and "/sign-out" (POST). Needs <see cref="DashboardServiceCollectionExtensions.AddDashboard"/> and an
    /// <see cref="IDashboardQueries"/> in the services.
    /// </summary>
    public static RouteGroupBuilder MapDashboard(this IEndpointRouteBuilder endpoints, DashboardOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var services = endpoints.ServiceProvider;
        if (services.GetService<IAntiforgery>() is null)
        {
            throw new InvalidOperationException("The dashboard's services are missing: call services.AddDashboard() before building the app, then MapDashboard.");
        }

        // Asks whether the type is registered without creating it, so a storage with a scoped
        // lifetime is not resolved from the root provider. A container that does not offer this
        // lookup skips the check.
        if (services.GetService<IServiceProviderIsService>() is { } registered && !registered.IsService(typeof(IDashboardQueries)))
        {
            throw new InvalidOperationException("The dashboard has nothing to read: register an IDashboardQueries (the server's storage) in the services before MapDashboard.");
        }

        var site = new DashboardSite(options, services.GetRequiredService<TimeProvider>(), services.GetRequiredService<ILoggerFactory>().CreateLogger("Kavo.Server.Dashboard"));
        // The empty prefix leaves the paths as they are; the group lets the caller put one
        // convention on all four routes.
        var group = endpoints.MapGroup(string.Empty);
        group.MapGet(DashboardRoutes.Dashboard, site.ShowDashboardAsync);
        group.MapGet(DashboardRoutes.SignIn, site.ShowSignInAsync);
        group.MapPost(DashboardRoutes.SignIn, site.SignInAsync);
        group.MapPost(DashboardRoutes.SignOut, site.SignOutAsync);
        return group;
    }
}
