namespace Glossworks.Engine;

/// <summary>
/// The outside services of the running game, chosen by the host at start-up (desktop stand-ins in
/// the window, scripted fakes in tests). Any service may be absent; callers treat absence as failure.
/// </summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _map = new();

    public void Set<T>(T service) where T : class => _map[typeof(T)] = service;
    public T? Get<T>() where T : class => _map.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"The service {typeof(T).Name} is not installed.");
}
