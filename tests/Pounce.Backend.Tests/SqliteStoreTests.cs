/*
 * Exercises SqliteBackendStore against a database file in a temporary folder of its own. xunit
 * builds a new instance of the class for each test and runs InitializeAsync before it and
 * DisposeAsync after it, so no test sees another's rows. A test that disposes the store itself
 * must put a new one in _store, because the teardown disposes whatever that field holds before it
 * deletes the folder.
 */
using Pounce.Backend.Storage;

namespace Pounce.Backend.Tests;

/// <summary>The embedded store under concurrent writers: units share commits, but each stands or falls alone.</summary>
public sealed class SqliteStoreTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pounce-store-tests", Guid.NewGuid().ToString("N"));
    private SqliteBackendStore _store = null!;

    public async Task InitializeAsync()
    {
        _store = new SqliteBackendStore(Path.Combine(_folder, "backend.db"));
        await _store.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Concurrent_write_units_that_fail_leave_nothing_while_the_others_all_commit()
    {
        // Every fifth unit throws after both of its inserts, so units 0, 5, ... 195 (40 of the
        // 200) must be undone and 160 stay.
        var units = Enumerable.Range(0, 200).Select(i => Task.Run(async () =>
        {
            try
            {
                return await _store.WriteAsync(async s =>
                {
                    await s.InsertProfileAsync(new ProfileRecord("p" + i, "n" + i, "DE", i));
                    await s.PostScoreAsync("Board", "HIGH_VALUE", "p" + i, i, "DE", i);
                    if (i % 5 == 0) throw new InvalidOperationException("refused " + i);
                    return i;
                });
            }
            catch (InvalidOperationException e)
            {
                // The message carries the unit's own index, so a failure handed to the wrong
                // caller would be noticed.
                Assert.Equal("refused " + i, e.Message);
                return -1;
            }
        })).ToArray();
        var results = await Task.WhenAll(units);

        // Task.WhenAll keeps the order of the tasks, so position i holds the result of unit i.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => i % 5 == 0 ? -1 : i), results);
        var count = await _store.ReadAsync(s => s.CountEntriesAsync("Board", null));
        Assert.Equal(160, count);
        // Steps of 7 sample both kinds: 0, 35 and 70 failed, 7 and 14 committed.
        for (var i = 0; i < 200; i += 7)
        {
            var id = "p" + i;
            var profile = await _store.ReadAsync(s => s.GetProfileAsync(id));
            Assert.Equal(i % 5 != 0, profile is not null);
        }
        // A store opened afresh on the file sees the same: every success was committed before it was reported.
        await _store.DisposeAsync();
        _store = new SqliteBackendStore(Path.Combine(_folder, "backend.db"));
        Assert.Equal(160, await _store.ReadAsync(s => s.CountEntriesAsync("Board", null)));
    }

    [Fact]
    public async Task A_write_after_the_store_is_disposed_is_refused()
    {
        await _store.DisposeAsync();
        await Assert.ThrowsAsync<ObjectDisposedException>(() => _store.WriteAsync(_ => Task.FromResult(0)));
        _store = new SqliteBackendStore(Path.Combine(_folder, "backend.db"));
    }
}
