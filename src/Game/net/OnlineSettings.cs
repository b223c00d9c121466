using System.Net;
using Engine.Net;
using Engine.Storage;

namespace Game.Net;

/// <summary>
/// What online play keeps in the store: the player's name (the characters a name may travel with, at most
/// <see cref="NetWire.MaxName"/>; the default of <c>--name</c> and of the menus) and the last hosts joined, newest
/// first. The store holds numbers only, so the name is kept as its character codes and an address as its four bytes
/// and port; a stored value that is no longer a name character or an address is skipped.
/// </summary>
public static class OnlineSettings
{
    /// <summary>How many hosts joined are offered again.</summary>
    public const int MaxRecent = 4;
    const string NameKey = "Online.Name";
    const string RecentKey = "Online.Recent";

    /// <summary>The stored name ("" when none was chosen).</summary>
    public static string Name(IKeyValueStore store)
    {
        int length = Math.Clamp(store.GetInt(NameKey + ".Length"), 0, NetWire.MaxName);
        var chars = new char[length];
        int n = 0;
        for (int i = 0; i < length; i++)
        {
            int c = store.GetInt($"{NameKey}.{i}");
            if (c is > 0 and < 128 && NetWire.IsTextChar((char)c)) chars[n++] = (char)c;
        }
        return new string(chars, 0, n).Trim();
    }

    /// <summary>Keeps <paramref name="name"/> as it may travel (other characters dropped, cut to the length);
    /// returns what was kept.</summary>
    public static string SetName(IKeyValueStore store, string name)
    {
        string kept = Clean(name);
        var values = new (string, int)[kept.Length + 1];
        values[0] = (NameKey + ".Length", kept.Length);
        for (int i = 0; i < kept.Length; i++) values[i + 1] = ($"{NameKey}.{i}", kept[i]);
        store.SetInts(values);
        return kept;
    }

    /// <summary>The characters of <paramref name="name"/> a name may travel with, at most the length, trimmed.</summary>
    public static string Clean(string name)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in name)
            if (NetWire.IsTextChar(c) && sb.Length < NetWire.MaxName) sb.Append(c);
        return sb.ToString().Trim();
    }

    /// <summary>The hosts joined last, newest first.</summary>
    public static List<IPEndPoint> Recent(IKeyValueStore store)
    {
        var list = new List<IPEndPoint>();
        for (int i = 0; i < MaxRecent; i++)
        {
            int port = store.GetInt($"{RecentKey}.{i}.Port");
            if (port is < 1 or > 65535) continue;
            uint a = unchecked((uint)store.GetInt($"{RecentKey}.{i}.Address"));
            var address = new IPAddress(new[] { (byte)(a >> 24), (byte)(a >> 16), (byte)(a >> 8), (byte)a });
            list.Add(new IPEndPoint(address, port));
        }
        return list;
    }

    /// <summary>Puts <paramref name="host"/> first among the hosts joined (once; the oldest falls off). Only IPv4
    /// addresses are kept.</summary>
    public static void AddRecent(IKeyValueStore store, IPEndPoint host)
    {
        if (host.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork) return;
        var list = Recent(store);
        list.RemoveAll(e => e.Equals(host));
        list.Insert(0, host);
        var values = new (string, int)[MaxRecent * 2];
        for (int i = 0; i < MaxRecent; i++)
        {
            int port = 0, address = 0;
            if (i < list.Count)
            {
                var b = list[i].Address.GetAddressBytes();
                address = unchecked((int)((uint)b[0] << 24 | (uint)b[1] << 16 | (uint)b[2] << 8 | b[3]));
                port = list[i].Port;
            }
            values[2 * i] = ($"{RecentKey}.{i}.Address", address);
            values[2 * i + 1] = ($"{RecentKey}.{i}.Port", port);
        }
        store.SetInts(values);
    }

    /// <summary>Reads a typed "address:port" (a missing port is the default one); the problem says why not.</summary>
    public static IPEndPoint? ParseAddress(string typed, out string problem)
    {
        problem = "";
        string t = typed.Trim();
        if (t.Length == 0) { problem = "type the host's address, as 192.168.1.20:47110"; return null; }
        int colon = t.LastIndexOf(':');
        string host = colon >= 0 ? t[..colon] : t;
        int port = OnlineDefaults.Port;
        if (colon >= 0 && (!int.TryParse(t[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
        {
            problem = "the port is a number from 1 to 65535";
            return null;
        }
        if (host == "localhost") host = "127.0.0.1";
        if (!IPAddress.TryParse(host, out var address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork || host.Count(c => c == '.') != 3)
        {
            problem = $"'{host}' is not an address of four numbers, as 192.168.1.20";
            return null;
        }
        return new IPEndPoint(address, port);
    }

    /// <summary>Reads a typed port (empty is the default one); the problem says why not.</summary>
    public static int? ParsePort(string typed, out string problem)
    {
        problem = "";
        string t = typed.Trim();
        if (t.Length == 0) return OnlineDefaults.Port;
        if (int.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) && port is >= 1 and <= 65535) return port;
        problem = "the port is a number from 1 to 65535";
        return null;
    }
}
