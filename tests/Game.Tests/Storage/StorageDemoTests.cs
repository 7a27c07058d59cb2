/*
 * Runs the storage demo session twice over the same preferences, each time on its own host, then
 * binds the demo's record and list to a freshly opened store and checks what both runs left there.
 */
using MirnBasic.Common;
using Tavo.Demos;
using Tavo.Engine.Hosting;
using Tavo.Engine.Storage;

namespace Tavo.Game.Tests.Storage;

public sealed class StorageDemoTests : DataTestBase
{
    private void RunDemoOnce(HeadlessHost host)
    {
        var session = new GameSession(host.Runtime, new TavoOptions { Demo = "storage" });
        session.Start();
        host.Step(3);
        session.Stop();
    }

    [Fact]
    public void The_record_and_the_list_are_loaded_back_after_a_restart()
    {
        RunDemoOnce(Host);
        using (var second = new HeadlessHost(CreateOptions()))
        {
            RunDemoOnce(second);
        }

        var sb = new EngineStorage(new PreferencesStore(PrefsPath));
        var record = new StorageDemo.DemoRecord();
        record.Init(sb, StorageDemo.RecordKey);
        var list = new SLinkList<StorageDemo.RunEntry>();
        list.Init(sb, StorageDemo.ListKey);
        Assert.Equal(2, record.Runs!.Value);
        // Run numbers 1 and 2 show that the second session appended to the list it loaded instead
        // of starting a new one.
        Assert.Equal(new[] { 1, 2 }, list.ToList().Select(e => e.Run!.Value));
        Assert.True(record.TotalSeconds!.Value > 0f);
    }
}
