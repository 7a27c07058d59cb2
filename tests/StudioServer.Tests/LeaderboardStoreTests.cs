using Microsoft.Data.Sqlite;

namespace Tavo.StudioServer.Tests;

/// <summary>The store's behaviour, the same on both databases.</summary>
[Collection(PostgresCollection.Name)]
public sealed class LeaderboardStoreTests : IDisposable
{
    private readonly PostgresCluster _pg;
    private readonly StoreDatabases _databases;

    public LeaderboardStoreTests(PostgresCluster pg)
    {
        _pg = pg;
        _databases = new StoreDatabases(pg, "studio-store-");
    }

    public static TheoryData<string> Stores => StoreDatabases.Kinds;

    public void Dispose() => _databases.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Places_and_the_board_match_a_plain_sort_of_every_device_best(string kind)
    {
        var db = await NewDatabase(kind);
        using var store = LeaderboardStores.Open(db);
        var rng = new Random(20);
        var best = new Dictionary<(int Type, string Machine), double>();

        // Few distinct values give many ties; a few wide ones cross every byte of the key, sign included.
        double[] wide = [-1e30, -2.5, -0.0, 0.0, 1e-300, 0.1, 123456789, 3.4e38];
        for (var i = 0; i < 400; i++)
        {
            var machine = "d" + rng.Next(60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            var type = 1 + rng.Next(2);
            var num = rng.Next(4) == 0 ? wide[rng.Next(wide.Length)] : rng.Next(12) * 10;
            await store.AddScoreAsync(19, machine, "N" + machine, type, num);
            best[(type, machine)] = best.TryGetValue((type, machine), out var b) ? Math.Max(b, num) : num;
        }

        for (var type = 1; type <= 2; type++)
        {
            var expected = best.Where(kv => kv.Key.Type == type)
                .OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key.Machine, StringComparer.Ordinal)
                .Select((kv, i) => new BoardRow(i + 1, kv.Key.Machine, "N" + kv.Key.Machine, kv.Value == 0 ? 0 : kv.Value, 0))
                .ToList();
            Assert.Equal(expected.Take(25), await store.BoardAsync(19, type, 25));
            foreach (var row in expected)
            {
                Assert.Equal(row, await store.PlayerAsync(19, type, row.Machine));
            }
        }

        Assert.Equal(new BoardRow(0, "nobody", string.Empty, 0, 0), await store.PlayerAsync(19, 1, "nobody"));
        Assert.Empty(await store.BoardAsync(20, 1, 25));
        Assert.Equal(400, await store.ScoreCountAsync());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Two_servers_on_one_database_lose_no_submit_and_agree_on_places(string kind)
    {
        var db = await NewDatabase(kind);
        using var first = LeaderboardStores.Open(db);
        using var second = LeaderboardStores.Open(db);
        const int Writers = 8;
        const int Each = 40;

        // The same few devices from both servers, so that they fight over the same best rows and tree nodes.
        await Task.WhenAll(Enumerable.Range(0, Writers).Select(w => Task.Run(async () =>
        {
            var store = w % 2 == 0 ? first : second;
            for (var i = 0; i < Each; i++)
            {
                await store.AddScoreAsync(19, "m" + ((w + i) % 6), null, 1, (w * Each) + i);
            }
        })));

        Assert.Equal(Writers * Each, await second.ScoreCountAsync());
        var all = Enumerable.Range(0, Writers).SelectMany(w => Enumerable.Range(0, Each).Select(i => ("m" + ((w + i) % 6), (double)((w * Each) + i))));
        var expected = all.GroupBy(s => s.Item1).Select(g => (Machine: g.Key, Best: g.Max(s => s.Item2))).OrderByDescending(g => g.Best).ToList();
        for (var i = 0; i < expected.Count; i++)
        {
            var me = await first.PlayerAsync(19, 1, expected[i].Machine);
            Assert.Equal((i + 1, expected[i].Best), (me.Rank, me.Num));
        }

        Assert.Equal(expected.Select(e => e.Machine), (await second.BoardAsync(19, 1, 10)).Select(r => r.Machine));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Nicknames_and_countries_follow_the_device_and_scores_are_kept_exactly(string kind)
    {
        using var store = LeaderboardStores.Open(await NewDatabase(kind));
        await store.SetCountryAsync(19, "aaa", 86);
        await store.AddScoreAsync(19, "aaa", "Ann", 1, 123456789);
        await store.AddScoreAsync(19, "aaa", null, 1, 0.1);
        await store.SetNickNameAsync(19, "aaa", "Annie");
        Assert.Equal(new BoardRow(1, "aaa", "Annie", 123456789, 86), await store.PlayerAsync(19, 1, "aaa"));
        Assert.Equal(new[] { 123456789, 0.1 }, await store.ScoresAsync(19, "aaa", 1));
    }

    [Fact]
    public async Task A_database_of_the_first_schema_is_migrated_without_losing_a_score()
    {
        var path = await _databases.NewAsync("sqlite");
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE players (kind_id INTEGER NOT NULL, machine TEXT NOT NULL, nick_name TEXT NOT NULL DEFAULT '', country_id INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (kind_id, machine));
                CREATE TABLE scores (id INTEGER PRIMARY KEY AUTOINCREMENT, kind_id INTEGER NOT NULL, machine TEXT NOT NULL, rank_type INTEGER NOT NULL, num REAL NOT NULL, at TEXT NOT NULL);
                CREATE INDEX scores_board ON scores (kind_id, rank_type, machine, num);
                INSERT INTO players VALUES (19, 'aaa', 'Ann', 86), (19, 'bbb', 'Bob', 0);
                INSERT INTO scores (kind_id, machine, rank_type, num, at) VALUES
                    (19, 'aaa', 1, 120.5, 'x'), (19, 'bbb', 1, 300, 'x'), (19, 'aaa', 1, 90, 'x'), (19, 'aaa', 2, 3, 'x'), (19, 'ccc', 1, 120.5, 'x');
                """;
            cmd.ExecuteNonQuery();
        }

        using (var store = LeaderboardStores.Open(path))
        {
            Assert.Equal(5, await store.ScoreCountAsync());
            Assert.Equal(new[] { "bbb", "aaa", "ccc" }, (await store.BoardAsync(19, 1, 10)).Select(r => r.Machine));
            Assert.Equal(new BoardRow(2, "aaa", "Ann", 120.5, 86), await store.PlayerAsync(19, 1, "aaa"));
            Assert.Equal(1, (await store.PlayerAsync(19, 2, "aaa")).Rank);

            // The migrated tree goes on counting new scores.
            await store.AddScoreAsync(19, "ccc", null, 1, 500);
            Assert.Equal(1, (await store.PlayerAsync(19, 1, "ccc")).Rank);
            Assert.Equal(3, (await store.PlayerAsync(19, 1, "aaa")).Rank);
        }

        // Opening it again migrates nothing twice.
        using var again = LeaderboardStores.Open(path);
        Assert.Equal(3, (await again.PlayerAsync(19, 1, "aaa")).Rank);
        Assert.Equal(new[] { 120.5, 90 }, await again.ScoresAsync(19, "aaa", 1));
    }

    [Fact]
    public async Task Two_server_processes_share_one_postgres_board()
    {
        var db = await NewDatabase("postgres");
        await using var a = await StudioServerHost.StartAsync(new StudioServerOptions { DbPath = db });
        await using var b = await StudioServerHost.StartAsync(new StudioServerOptions { DbPath = db });
        using var http = new HttpClient();
        (await Wire.Post(http, a.Url + "20005", Wire.Encode("""{"KindID":19,"Machine":"one","NickName":"A","RankType":1,"Num":10}"""))).EnsureSuccessStatusCode();
        (await Wire.Post(http, b.Url + "20005", Wire.Encode("""{"KindID":19,"Machine":"two","NickName":"B","RankType":1,"Num":20}"""))).EnsureSuccessStatusCode();
        await Wire.Quest(http, b.Url, 20007, """{"KindID":19,"Machine":"one","CountryID":44}""");

        var (_, board) = await Wire.Quest(http, a.Url, 20006, """{"KindID":19,"Machine":"one","rankType":1}""");
        Assert.Equal(
            """{"list":[{"Rank":1,"NickName":"B","Num":20,"CountryID":0,"Machine":"two"},{"Rank":2,"NickName":"A","Num":10,"CountryID":44,"Machine":"one"}],"UserRank":2,"UserNickName":"A","UserNum":10,"UserCountryID":44,"RankType":1}""",
            board.GetRawText());
    }

    [Fact]
    public void The_password_of_a_postgres_address_is_never_shown()
    {
        var wrong = _pg.Url("postgres").Replace(_pg.Password, "not-the-secret-s3cr3t", StringComparison.Ordinal);
        var ex = Assert.Throws<StudioServerSetupException>(() => LeaderboardStores.Open(wrong));
        Assert.DoesNotContain("s3cr3t", ex.Message);
        Assert.Contains("postgres://tavo@127.0.0.1", ex.Message);

        using var store = LeaderboardStores.Open(_pg.Url("postgres"));
        Assert.DoesNotContain(_pg.Password, store.Description);

        Assert.Null(StudioServerOptions.Parse(["--db", "postgres://:pw@host/db"], out var error, out _));
        Assert.Contains("needs a user and a database", error);
        Assert.DoesNotContain("pw", error);
    }

    [Fact]
    public void Score_keys_sort_as_the_scores_do()
    {
        double[] sorted = [double.MinValue, -1e30, -2.5, -1e-300, 0, 1e-300, 0.1, 1, 2, 255, 256, 123456789, 1e30, double.MaxValue];
        for (var i = 1; i < sorted.Length; i++)
        {
            Assert.True(RankKey.Of(sorted[i - 1]) < RankKey.Of(sorted[i]), $"{sorted[i - 1]} !< {sorted[i]}");
            for (var level = 1; level <= RankKey.Levels; level++)
            {
                Assert.True(RankKey.Node(RankKey.Of(sorted[i - 1]), level) <= RankKey.Node(RankKey.Of(sorted[i]), level));
            }
        }

        Assert.Equal(RankKey.Of(0.0), RankKey.Of(-0.0));
    }

    private Task<string> NewDatabase(string kind) => _databases.NewAsync(kind);
}
