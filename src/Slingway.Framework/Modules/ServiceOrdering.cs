/*
 * Works out a start order with a depth-first topological sort. Sort first collects the
 * predecessors of each service from its RequiredServices and from the configured initializeAfter
 * rules. Visit then appends each service to the result after its predecessors, with the done and
 * path collections shared through the recursion. A required type without a provider does not stop
 * the sort; what follows from it is left to the caller.
 */
namespace Slingway.Framework.Modules;

/// <summary>Orders services so each starts after the services it requires or is configured to follow.</summary>
internal static class ServiceOrdering
{
    /// <summary>
    /// A stable order: services keep their registration order unless a dependency pulls another one ahead.
    /// Throws <see cref="InvalidOperationException"/> naming the cycle when there is one.
    /// Requirements that no registered service provides are returned in <paramref name="missing"/>.
    /// </summary>
    public static List<ICoreService> Sort(IReadOnlyList<ICoreService> services, CoreConfigNode config,
        out Dictionary<ICoreService, List<Type>> missing)
    {
        // Comparing by reference keeps two service instances apart even if their type defines its
        // own equality.
        missing = new Dictionary<ICoreService, List<Type>>(ReferenceEqualityComparer.Instance);
        var edges = new Dictionary<ICoreService, List<ICoreService>>(ReferenceEqualityComparer.Instance);
        foreach (var service in services)
        {
            var before = new List<ICoreService>();
            foreach (var required in service.RequiredServices ?? [])
            {
                // The first other service assignable to the required type is taken as its
                // provider. A service cannot meet its own requirement.
                var provider = services.FirstOrDefault(s => !ReferenceEquals(s, service) && required.IsInstanceOfType(s));
                if (provider is null)
                {
                    if (!missing.TryGetValue(service, out var list))
                        missing[service] = list = [];
                    list.Add(required);
                }
                else if (!before.Contains(provider))
                {
                    before.Add(provider);
                }
            }
            foreach (var order in config.initializeAfter ?? [])
            {
                if (order is null || !NameMatches(service, order.service))
                    continue;
                foreach (string name in order.after ?? [])
                {
                    foreach (var other in services)
                    {
                        // A configured name that matches several services puts all of them first.
                        // One that matches none adds nothing and, unlike a required type, is not
                        // reported in missing.
                        if (!ReferenceEquals(other, service) && NameMatches(other, name) && !before.Contains(other))
                            before.Add(other);
                    }
                }
            }
            edges[service] = before;
        }

        var result = new List<ICoreService>(services.Count);
        var done = new HashSet<ICoreService>(ReferenceEqualityComparer.Instance);
        var path = new List<ICoreService>();
        foreach (var service in services)
            Visit(service, edges, done, path, result);
        return result;
    }

    public static bool NameMatches(object service, string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && (service.GetType().Name == name.Trim() || service.GetType().FullName == name.Trim());

    private static void Visit(ICoreService service, Dictionary<ICoreService, List<ICoreService>> edges,
        HashSet<ICoreService> done, List<ICoreService> path, List<ICoreService> result)
    {
        if (done.Contains(service))
            return;
        // Meeting a service that is still on the path means it depends on itself. If First follows
        // Second and Second follows First, the message ends in "First -> Second -> First".
        int onPath = path.FindIndex(s => ReferenceEquals(s, service));
        if (onPath >= 0)
        {
            var cycle = path.Skip(onPath).Append(service).Select(s => s.GetType().Name);
            throw new InvalidOperationException("Cyclic dependency: " + string.Join(" -> ", cycle));
        }
        path.Add(service);
        // Predecessors go into the result before the service itself: registered as First, Second,
        // Third, with First requiring Third, the order becomes Third, First, Second.
        foreach (var dependency in edges[service])
            Visit(dependency, edges, done, path, result);
        path.RemoveAt(path.Count - 1);
        done.Add(service);
        result.Add(service);
    }
}
