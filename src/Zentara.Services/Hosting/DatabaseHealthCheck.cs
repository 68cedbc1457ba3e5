/*
 * Reports the database as healthy when it opens and a count over Rooms runs; the count itself is
 * ignored, so an empty table still passes.
 */
using Dapper;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Zentara.Services.Hosting;

/// <summary>Healthy while the services' database answers a query.</summary>
internal sealed class DatabaseHealthCheck(ServicesContext services) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await using var db = services.Database.Open();
            await db.ExecuteScalarAsync<long>(new CommandDefinition("SELECT COUNT(*) FROM Rooms", cancellationToken: cancellationToken));
            return HealthCheckResult.Healthy();
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            // Only a SqliteException becomes an unhealthy result here; others, such as a
            // cancellation, leave the method.
            return HealthCheckResult.Unhealthy("The database does not answer.", e);
        }
    }
}
