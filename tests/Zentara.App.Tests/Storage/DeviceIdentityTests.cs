/*
 * Checks that DeviceIdentity.Create yields a 32-digit lower-case hex identifier, taken from a
 * machine-id file when one holds a usable id and otherwise generated and kept in an id file. The
 * tests write those files into a TempDir, call Create and compare the identifier with what is on
 * disk afterwards. xUnit builds a new instance for each case, so no file carries over.
 */
using Zentara.App.Tests.Support;
using Zentara.App.Platform;

namespace Zentara.App.Tests.Storage;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_machine_id_is_hashed_for_the_app()
    {
        const string machineId = "3d1219c7c4c5404aaa1f6d2a48adfda4";
        string file = _dir.File("machine-id");
        File.WriteAllText(file, machineId + "\n");

        string id = DeviceIdentity.Create(_dir.File("device-id"), [file]).DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.NotEqual(machineId, id);
        // With no id file to fall back on the result is the same, so it depends on the machine id
        // alone.
        Assert.Equal(id, DeviceIdentity.Create(null, [file]).DeviceUniqueIdentifier);
        Assert.NotEqual(id, DeviceIdentity.FromMachineId("00000000000000000000000000000001"));
        Assert.False(File.Exists(_dir.File("device-id")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("uninitialized\n")]
    public void Without_a_machine_id_a_generated_id_is_kept_in_the_data_directory(string? machineIdContent)
    {
        string machineFile = _dir.File("machine-id");
        if (machineIdContent != null)
            File.WriteAllText(machineFile, machineIdContent);
        // The data subdirectory does not exist yet, so Create has to make it before it can keep
        // the id.
        string idFile = _dir.File("data/device-id");

        string first = DeviceIdentity.Create(idFile, [machineFile]).DeviceUniqueIdentifier;
        string second = DeviceIdentity.Create(idFile, [machineFile]).DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(idFile).Trim());
    }

    [Fact]
    public void A_damaged_id_file_is_replaced()
    {
        string idFile = _dir.File("device-id");
        File.WriteAllText(idFile, "not an id");
        using var log = new AppLogCapture();

        string id = DeviceIdentity.Create(idFile, [_dir.File("none")]).DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(idFile).Trim());
        Assert.Contains(log.Lines, l => l.Contains("device identifier file"));
    }
}
