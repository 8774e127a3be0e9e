using System.Reflection;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Plumo.LocalBackend.Tests;

public sealed class RouteHandlerTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    // A handler written as a lambda has a generated name, which the web stack reads back with a string search that
    // makes the runtime open its collation tables: about 0.7 MiB of the game's start-up, for the first one.
    [Fact]
    public void Every_served_path_is_handled_by_a_named_method()
    {
        var handlers = backend.Host.Services.GetRequiredService<EndpointDataSource>().Endpoints
            .Select(e => e.Metadata.GetMetadata<MethodInfo>())
            .OfType<MethodInfo>()
            .Where(m => m.DeclaringType!.Assembly == typeof(Families.BackendFamilies).Assembly)
            .ToList();
        Assert.True(handlers.Count > 100, $"only {handlers.Count} handlers found");
        Assert.Empty(handlers
            .Where(m => m.IsDefined(typeof(CompilerGeneratedAttribute)) || m.DeclaringType!.IsDefined(typeof(CompilerGeneratedAttribute)))
            .Select(m => $"{m.DeclaringType!.Name}.{m.Name}"));
    }
}
