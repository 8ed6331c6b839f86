using System.Net;

namespace Server.Limits;

/// <summary>
/// The proxies the server believes about its clients' addresses: addresses or networks named in
/// <see cref="ServerOptions.Proxies"/> ("10.0.0.5, 10.1.0.0/16"). Only a connection from one of
/// them has its X-Forwarded-For read; anyone else could write any address there.
/// </summary>
public sealed class Proxies
{
    private Proxies(IReadOnlyList<IPNetwork> networks) => Networks = networks;

    public IReadOnlyList<IPNetwork> Networks { get; }

    public static Proxies Parse(string? setting)
    {
        var networks = new List<IPNetwork>();
        foreach (var item in (setting ?? "").Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (IPNetwork.TryParse(item, out var network)) networks.Add(network);
            else if (IPAddress.TryParse(item, out var address)) networks.Add(new IPNetwork(address, address.GetAddressBytes().Length * 8));
            else throw new SettingsException($"Leaderboard:Proxies: \"{item}\" is neither an address nor a network such as 10.0.0.0/8");
        }
        return new Proxies(networks);
    }

    public bool Contains(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        foreach (var network in Networks)
            if (network.Contains(address)) return true;
        return false;
    }
}
