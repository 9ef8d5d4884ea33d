using System.Globalization;

namespace Mirlix.Foundation.Net;

/// <summary>A server's host and port; its text form is "host:port".</summary>
[Serializable]
public class ServerAddress
{
    public string ip = "";
    public int port;

    public ServerAddress()
    {
    }

    public ServerAddress(string ip, int port)
    {
        this.ip = ip;
        this.port = port;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", ip, port);
}
