using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Npgsql;
using Orleans.Configuration;
using Orleans.Hosting;

namespace Morvale.Server.Cluster;

/// <summary>Builds the generic host that runs this node's Orleans silo.</summary>
public static class ClusterHost
{
    /// <summary>The ADO.NET invariant name under which Orleans knows Npgsql.</summary>
    public const string Invariant = "Npgsql";

    /// <summary>
    /// Brings the membership tables up to date, then builds (does not start) the host of a silo
    /// that joins the cluster of <paramref name="settings"/>.
    /// </summary>
    /// <param name="log">takes Orleans' warnings and errors, one line each</param>
    /// <param name="addServices">registers what the grains of this node need</param>
    public static IHost Build(ClusterSettings settings, Action<string> log, Action<IServiceCollection>? addServices = null)
    {
        using (var db = settings.Database.CreateDataSource())
            ClusterSchema.Migrate(db, log);

        // The empty builder reads no configuration files or environment and adds no console
        // logger: the server owns its arguments and its log. It owns Ctrl+C and SIGTERM too, so
        // that it can finish its saves before it stops the silo: the host must not stop on them.
        var builder = Host.CreateEmptyApplicationBuilder(new HostApplicationBuilderSettings());
        builder.Services.AddSingleton<IHostLifetime, CallerOwnedLifetime>();
        builder.Logging.AddProvider(new LineLoggerProvider(log));
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // Created through the container so that it is disposed with the host.
        builder.Services.AddSingleton<NpgsqlDataSource>(_ => settings.Database.CreateDataSource());
        builder.Services.AddSingleton<SeatDirectory>();
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = settings.ClusterId;
                o.ServiceId = settings.ServiceId;
            });
            silo.UseAdoNetClustering(options => options.Configure<NpgsqlDataSource>((o, db) =>
            {
                o.Invariant = Invariant;
                o.DataSource = db;
            }));
            silo.ConfigureEndpoints(settings.AdvertisedAddress, settings.SiloPort, settings.GatewayPort,
                listenOnAnyHostAddress: !System.Net.IPAddress.IsLoopback(settings.AdvertisedAddress));
            silo.Configure<ClusterMembershipOptions>(settings.ApplyTiming);
            silo.Configure<GrainDirectoryOptions>(settings.ApplyTiming);
            // The default directory loses the entries a dead node held and may then start a second
            // copy of a grain that still runs elsewhere: a battle would split in two. This one
            // recovers them from the living nodes first, so one battle stays one grain.
#pragma warning disable ORLEANSEXP003 // still marked for evaluation in 10.4; the default is worse for us (above)
            silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
        });
        addServices?.Invoke(builder.Services);
        return builder.Build();
    }

    /// <summary>A lifetime that starts and stops when the caller says, and listens to no signal.</summary>
    private sealed class CallerOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
