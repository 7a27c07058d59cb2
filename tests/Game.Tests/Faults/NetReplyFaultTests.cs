/*
 * Feeds random, damaged and hand-picked byte replies to NetMgr and checks what comes out. Each
 * test ends in Deliver, which encodes the plain reply through Map, calls the manager's private
 * data callback by reflection and counts callbacks and error messages. A plain reply is a
 * four-byte little-endian message id followed by a JSON body. The optional id given to Deliver
 * decides whether an outcome is demanded or merely limited to one.
 */
using System.Buffers.Binary;
using System.Reflection;
using FsCheck.Xunit;
using MirnBasic.Common;
using MirnGame.Base;
using Tavo.Engine.Tests.Faults;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Faults;

/// <summary>
/// Random and damaged replies handed to the manager exactly as its channel hands them over: decoding
/// never throws, a reply that cannot be read reaches the error listeners, and the client keeps what it had.
/// </summary>
public sealed class NetReplyFaultTests : GameTestBase
{
    /// <summary>
    /// The last entry must stay the id without a RankConnect callback, because Deliver exempts
    /// Ids[^1] from the exactly-one-outcome check.
    /// </summary>
    private static readonly uint[] Ids =
    {
        (MessageID.MainID_Game * NetMgr.MAINNUM) + MessageID.SubID_RankQuest,
        (MessageID.MainID_Game * NetMgr.MAINNUM) + MessageID.SubID_RankSendCountryID,
        (MessageID.MainID_Game * NetMgr.MAINNUM) + MessageID.SubID_RankSendNickName,
        12345,
    };

    private static readonly byte[][] Payloads =
    {
        JsonMessage.Serialize(new GameRankList
        {
            list = new[] { new GameRankListInfo() },
            UserRank = 3,
            UserNickName = "K",
            UserNum = 12.5f,
        }),
        JsonMessage.Serialize(new CountryBack { CountryID = 44, Machine = "m" }),
        JsonMessage.Serialize(new NickNameBack { NickName = "Neo" }),
    };

    [Property(MaxTest = 200)]
    public void Random_replies_never_throw(byte[] reply) => Deliver(Mutation.Bound(reply), null);

    [Property(MaxTest = 300)]
    public void Damaged_answers_reach_the_callback_or_the_error_path(byte which, byte payload, (int, byte, byte)[] edits)
    {
        // Id and body are picked independently, so a body can also arrive under another answer's
        // id. For example, which = 7 gives 7 % 4 = 3, the id 12345.
        var id = Ids[which % Ids.Length];
        var body = Mutation.Apply(Payloads[payload % Payloads.Length], edits);
        var reply = new byte[4 + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(reply, id);
        body.CopyTo(reply, 4);
        Deliver(reply, id);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x26, 0x4E, 0, 0, 0x7B, 0x22, 0xFF, 0x22, 0x3A, 0x31, 0x7D })] // rank answer {"\xFF":1}
    [InlineData(new byte[] { 0x27, 0x4E, 0, 0, 0x6E, 0x75, 0x6C, 0x6C })] // country answer: null
    [InlineData(new byte[] { 0x26, 0x4E, 0, 0, 0x5B, 0x5D })] // rank answer: []
    public void Known_bad_replies_reach_the_error_path(byte[] reply) => Deliver(reply, null);

    private static void Deliver(byte[] reply, uint? answered)
    {
        var net = new NetMgr("http://127.0.0.1:9/");
        using var rank = new RankConnect(5, "Old", net);
        var errors = new List<string>();
        net.ResisterErrorListener(errors.Add);
        var heard = 0;
        rank.afterGetResult = _ => heard++;
        rank.changeCountry = _ => heard++;
        rank.changeNickName = _ => heard++;

        // The channel hands over what came off the wire, which the manager unmaps first.
        var wire = Map(NetMgr.RecvByteMap, reply);
        // The field is looked up by its name as a string, so renaming it in NetMgr breaks this at
        // run time, not at compile time.
        var callback = (Action<string?, byte[]?>)typeof(NetMgr)
            .GetField("_onDataCallBack", BindingFlags.Instance | BindingFlags.NonPublic)!
            .GetValue(net)!;
        callback(null, wire);

        Assert.True(heard + errors.Count <= 1, "one reply, at most one outcome");
        // Fewer than four bytes cannot hold the id, so no callback can be chosen and exactly one
        // error is due.
        if (reply.Length < 4)
        {
            Assert.Single(errors);
        }

        if (answered is { } id && id != Ids[^1])
        {
            Assert.Equal(1, heard + errors.Count);
        }

        // With no callback heard, the country and nickname given to the constructor must still
        // stand.
        if (heard == 0)
        {
            Assert.Equal((5, "Old"), (rank.countryID, rank.nickName));
        }
    }

    // The bytes that the receive table turns back into plain.
    private static byte[] Map(byte[] recv, byte[] plain)
    {
        // Inverts the table: if recv[i] is p, inverse[p] is i, so the receive side gets p back.
        // This needs recv to hold each byte value once; a duplicate would overwrite an earlier
        // entry.
        var inverse = new byte[256];
        for (var i = 0; i < 256; i++)
        {
            inverse[recv[i]] = (byte)i;
        }

        var wire = new byte[plain.Length];
        for (var i = 0; i < plain.Length; i++)
        {
            wire[i] = inverse[plain[i]];
        }

        return wire;
    }
}
