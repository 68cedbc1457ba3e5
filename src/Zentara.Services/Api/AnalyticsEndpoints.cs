using Dapper;
using Zentara.Services.Data;

namespace Zentara.Services.Api;

/// <summary>
/// The analytics service: the app reports named events (one optional parameter each) with the
/// service token; they are stored with the time they came and the device that sent them, and the
/// operator reads them back with the same token.
/// </summary>
internal static class AnalyticsEndpoints
{
    internal const string Path = "/service/analytics";

    internal static void Map(IEndpointRouteBuilder app)
    {
        var analytics = app.MapGroup(Path).WithTags("Analytics").RequireAuthorization(Access.Service);
        analytics.Map("", (http, p, s) =>
        {
            string name = p.Required("event", 64);
            if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or ' ' or '-'))
                throw new BadRequestException("The parameter \"event\" holds letters, digits, blanks, \"_\" and \"-\" only.");
            var row = new AnalyticsEvent(0, s.Clock.GetUtcNow().ToUnixTimeMilliseconds(), name,
                p.Optional("param", 64), p.Optional("value", 512), p.Optional("deviceid", 64));
            using var db = Open(s.Database);
            db.Execute("INSERT INTO AnalyticsEvents (ReceivedUtc, Event, Param, Value, DeviceId) VALUES (@ReceivedUtc, @Event, @Param, @Value, @DeviceId)", row);
            return Answers.Ok(new AnalyticsStored("stored"));
        }).Parameters("event", "param?", "value?", "deviceid?").Produces<AnalyticsStored>();

        analytics.MapGet("/events", (Hosting.ServicesContext s, string? @event) =>
        {
            using var db = Open(s.Database);
            var rows = db.Query<AnalyticsEvent>(
                "SELECT Id, ReceivedUtc, Event, Param, Value, DeviceId FROM AnalyticsEvents WHERE @Event IS NULL OR Event = @Event ORDER BY Id DESC LIMIT 1000",
                new { Event = @event });
            return Answers.Ok(rows.Reverse().ToList());
        }).Produces<List<AnalyticsEvent>>();
    }

    private static Microsoft.Data.Sqlite.SqliteConnection Open(Database database)
    {
        var db = database.Open();
        // Made on first use (and again should the file have been started afresh).
        db.Execute("""
                CREATE TABLE IF NOT EXISTS AnalyticsEvents (
                    Id INTEGER PRIMARY KEY AUTOINCREMENT, ReceivedUtc INTEGER NOT NULL, Event TEXT NOT NULL,
                    Param TEXT NOT NULL, Value TEXT NOT NULL, DeviceId TEXT NOT NULL);
                """);
        return db;
    }
}

internal sealed record AnalyticsEvent(long Id, long ReceivedUtc, string Event, string Param, string Value, string DeviceId);

internal sealed record AnalyticsStored(string MSG);
