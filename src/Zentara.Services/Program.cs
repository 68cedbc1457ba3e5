/*
 * Reads its own switches from the command line, creates the services context and then the
 * certificate, builds the web app from both and runs it until shutdown. The context comes first
 * because the certificate is loaded from the data folder it reports. The start callback is
 * registered before the blocking Run, and prints the addresses only once the server has started.
 */
using Zentara.Services.Hosting;

// Runs the services on their own: HTTPS on loopback with the same first-start setup as the
// embedded use. --data DIR chooses the data folder; --urls overrides the address.
string dataDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "zentara-services");
int extraRooms = 0;
bool bench = args.Contains("--bench");
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--data") dataDir = args[i + 1];
    if (args[i] == "--extra-rooms") extraRooms = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
}
bool urlsGiven = args.Any(a => a.StartsWith("--urls", StringComparison.Ordinal)) || Environment.GetEnvironmentVariable("ASPNETCORE_URLS") is not null;

var options = new EmbeddedServicesOptions { DataDirectory = dataDir, Port = 5443, ExtraGeneratedRooms = extraRooms };
var services = ServicesContext.Create(options);
var certificate = CertificateStore.LoadOrCreate(services.DataDirectory);
// Drops the program's own switches together with the value after --data and --extra-rooms, and
// hands on the rest: "--data d --bench --urls u" becomes "--urls u".
var passOn = args.Where((a, i) => a is not ("--data" or "--extra-rooms" or "--bench") && (i == 0 || args[i - 1] is not ("--data" or "--extra-rooms"))).ToArray();
var app = ServicesApp.Build(services, certificate, passOn, urlsGiven ? null : ServicesApp.Loopback(options.Port, https: true), quietLogs: bench,
    bench ? BenchEndpoints.Map : null);
app.Lifetime.ApplicationStarted.Register(() =>
{
    Console.WriteLine($"Zentara services: {string.Join(", ", app.Urls)}  (data: {services.DataDirectory})");
    Console.WriteLine($"Certificate SHA-256: {CertificateStore.Sha256Hex(certificate)}");
    Console.WriteLine($"Secrets (service and client tokens, shared keys): {Path.Combine(services.DataDirectory, ServiceSecrets.FileName)}");
});
app.Run();
