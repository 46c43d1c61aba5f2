/*
 * Tests which settings ServerStartCheck.Problem lets through: null means the server may start, and
 * a text says what stands in the way. The first two tests call it directly on bare settings,
 * without starting a server. The last goes through GameServerApp.Build, where a refusal comes out
 * as an InvalidOperationException.
 */
using Cardroom.Server.Hosting;

namespace Cardroom.Server.Tests.Hosting;

public class ServerStartCheckTests
{
    [Theory]
    [InlineData("127.0.0.1", null, false, true)]
    [InlineData("localhost", null, false, true)]
    [InlineData("::1", null, false, true)]
    [InlineData("0.0.0.0", null, false, false)]
    [InlineData("203.0.113.5", null, false, false)]
    [InlineData("203.0.113.5", null, true, true)]
    [InlineData("not-an-address", null, false, false)]
    public void A_public_address_needs_a_certificate_or_a_tls_proxy(string address, string? certificate, bool proxy, bool starts)
    {
        var problem = ServerStartCheck.Problem(new ServerSettings { Address = address, CertificatePath = certificate, BehindTlsProxy = proxy });

        Assert.Equal(starts, problem is null);
    }

    [Fact]
    public void The_operator_port_is_not_the_game_port()
    {
        Assert.Contains("operator port", ServerStartCheck.Problem(new ServerSettings { Port = 9940, OperatorPort = 9940 }));
        // Port 0 asks the system for a free port, so two zeros are equal numbers but no clash, and
        // the check has to let them pass.
        Assert.Null(ServerStartCheck.Problem(new ServerSettings { Port = 0, OperatorPort = 0 }));
    }

    [Fact]
    public void The_server_refuses_to_build_on_a_public_address_without_a_certificate()
    {
        var e = Assert.Throws<InvalidOperationException>(() => GameServerApp.Build(new ServerSettings { Address = "0.0.0.0" }));

        Assert.Contains("without a certificate", e.Message);
    }
}
