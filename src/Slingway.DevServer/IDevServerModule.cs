namespace Slingway.DevServer;

/// <summary>
/// One service the dev server stands in for: it maps its endpoints and describes them on the start page. A new
/// stand-in (another backend the game talks to) is one more module in <see cref="DevServerApp.Modules"/>.
/// </summary>
public interface IDevServerModule
{
    /// <summary>Heading on the start page.</summary>
    string Title { get; }

    /// <summary>Method and path with a line about each endpoint, for the start page.</summary>
    IReadOnlyList<(string Endpoint, string Description)> Endpoints { get; }

    void AddServices(IServiceCollection services)
    {
    }

    void Map(IEndpointRouteBuilder endpoints);
}
