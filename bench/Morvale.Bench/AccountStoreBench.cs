using BenchmarkDotNet.Attributes;
using Morvale.Server.Storage;

namespace Morvale.Bench;

/// <summary>
/// The two calls a login and a hangar change cost, on each store: find an account by its token
/// hash among 10 000, and save its name and a ten-item stock (one transaction, durable on return).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class AccountStoreBench
{
    private const int Accounts = 10_000;
    private BenchStores stores = null!;
    private IAccountStore store = null!;
    private readonly List<StoredAccount> accounts = new();
    private int next;

    [Params("sqlite", "postgres")]
    public string Store { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        stores = new BenchStores(Store);
        store = stores.Open();
        var stock = Enumerable.Range(0, 10).Select(i => new StoredItem(i, 3 * i, i % 3 == 0)).ToList();
        for (var i = 0; i < Accounts; i++)
        {
            var a = store.Claim(Hash(i), stock);
            if (i % 100 == 0)
                accounts.Add(a);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        stores.Dispose();
    }

    [Benchmark]
    public StoredAccount? FindByToken() => store.FindByToken(Hash((int)((uint)next++ * 7919u % Accounts)));

    [Benchmark]
    public bool Save()
    {
        var a = accounts[next++ % accounts.Count];
        a.Name = "Player " + next;
        return store.Save(a);
    }

    private static byte[] Hash(int i) => System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(i));
}
