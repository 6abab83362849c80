/*
 * Exercises when a start begins the match and when a finalizeGame is passed on. A start from the
 * smallest id works at once; from another player it is a vote, weighed against the number of
 * players who have sent something and looked at again when the smallest id leaves. A finalizeGame
 * is held until its sender's finish has gone out. Clients join one after another, so ids run from
 * 1 in array order and players[0] has the smallest. Where a frame must not arrive, a ready sent
 * behind it has to be the next one read.
 */
using KartRace.Protocol.Messages;
using KartRace.RaceServer.Tests.Support;

namespace KartRace.RaceServer.Tests;

/// <summary>The two codes without a player id: who may send them.</summary>
public class SenderRuleTests
{
    [Fact]
    public async Task StartFromTheSmallestId_ReachesEveryone_SenderIncluded()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(3);

        await players[0].SendAsync(Frames.Of(msgCode.start));

        foreach (var player in players)
        {
            Assert.Equal(Frames.Of(msgCode.start), await player.ExpectAsync(msgCode.start));
        }
        // An accepted start leaves the counter alone, unlike a vote that is not yet enough.
        Assert.Equal(0, server.Host.Stats.RejectedFrames);
    }

    [Fact]
    public async Task StartFromAnotherPlayer_IsDroppedAndCounted_AndTheMatchStillTakesNewcomers()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(3);
        // Makes all three count as having spoken, so the single vote below is one of three and
        // falls short of half. Without this step the voter could be the only one counted, as in
        // NewcomerAmongSilentConnections.
        await AnnounceAsync(players);

        await players[2].SendAsync(Frames.Of(msgCode.start));
        await players[2].SendAsync(Frames.For(msgCode.ready, 3));

        Assert.Equal(Frames.For(msgCode.ready, 3), await players[0].NextAsync());
        Assert.Equal(Frames.For(msgCode.ready, 3), await players[1].NextAsync());
        Assert.Equal(1, server.Host.Stats.RejectedFrames);
        // Being let in with the next id, 4, shows that the match has not started.
        var newcomer = await server.JoinAsync();
        Assert.Equal(4, newcomer.Id);
    }

    [Fact]
    public async Task StartFromMoreThanHalfOfThePlayersWhoSpoke_StartsTheMatch_WhenTheSmallestIdSendsNone()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(5);
        // Everyone but the last announces itself, as a client does on joining; the last stays silent.
        await AnnounceAsync(players[..4], players[4]);

        // The fallback of the clients whose countdown ran out: two of the four who spoke are not yet enough.
        await players[1].SendAsync(Frames.Of(msgCode.start));
        await players[2].SendAsync(Frames.Of(msgCode.start));
        await players[2].SendAsync(Frames.For(msgCode.ready, 3));
        // The sender is left out because a ready is not returned to it.
        foreach (var player in players.Where(p => p != players[2]))
        {
            Assert.Equal(Frames.For(msgCode.ready, 3), await player.NextAsync());
        }
        // The third vote of four speakers passes the half, which is two.
        await players[3].SendAsync(Frames.Of(msgCode.start));

        foreach (var player in players)
        {
            await player.ExpectAsync(msgCode.start);
        }
        // The first two votes were counted as rejected when they came in; the third, which started
        // the match, was not.
        Assert.Equal(2, server.Host.Stats.RejectedFrames);
    }

    [Fact]
    public async Task NewcomerAmongSilentConnections_StartsTheMatchByItsVote()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(4);

        // This makes the newcomer the only player who has spoken, so its own start is one vote of
        // one.
        await players[3].SendAsync(Frames.For(msgCode.playerInfo, 4));
        await players[3].SendAsync(Frames.Of(msgCode.start));

        foreach (var player in players)
        {
            // The sender does not get its playerInfo back, so start is the first frame it reads,
            // while the others read playerInfo first.
            await player.ExpectAsync(player == players[3] ? msgCode.start : msgCode.playerInfo);
        }
        await players[0].ExpectAsync(msgCode.start);
    }

    [Fact]
    public async Task SmallestIdLeaving_StartsTheMatch_WhenTheNewSmallestHadAskedToStart()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(3);
        await AnnounceAsync(players);
        await players[1].SendAsync(Frames.Of(msgCode.start));
        // Once the others have read this ready, the server has handled the start before it.
        // Without that wait, the leaving below, on another connection, could overtake the vote.
        await players[1].SendAsync(Frames.For(msgCode.ready, 2));
        await players[0].ExpectAsync(msgCode.ready);
        await players[2].ExpectAsync(msgCode.ready);

        // Two players remain, and one vote of two is not more than half, so the start must come
        // from player 2 now having the smallest id. The fixture disposes this client again at the
        // end, which does no harm because its socket is closed and its receive task has ended.
        await players[0].DisposeAsync();

        foreach (var player in players[1..])
        {
            await player.ExpectAsync(msgCode.disconnected);
            await player.ExpectAsync(msgCode.start);
        }
    }

    [Fact]
    public async Task FinalizeGameFromAPlayerThatHasFinished_ReachesTheOthers()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(3);
        await players[1].SendAsync(Frames.For(msgCode.finish, 2));
        // A finish goes to its sender as well, so every stream is emptied of it before
        // finalizeGame is sent.
        foreach (var player in players)
        {
            await player.ExpectAsync(msgCode.finish);
        }

        await players[1].SendAsync(Frames.Of(msgCode.finalizeGame));

        Assert.Equal(Frames.Of(msgCode.finalizeGame), await players[0].NextAsync());
        Assert.Equal(Frames.Of(msgCode.finalizeGame), await players[2].NextAsync());
    }

    [Fact]
    public async Task FinalizeGameBeforeTheSendersFinish_WaitsForThatFinish()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(2);

        // A client whose end-of-match time-out runs out first sends finalizeGame, then its forced finish.
        await players[1].SendAsync([.. Frames.Of(msgCode.finalizeGame), .. Frames.For(msgCode.finish, 2)]);

        // The two frames arrive in the reverse of the order they were sent in, because
        // finalizeGame is held back until the finish has been relayed.
        Assert.Equal(Frames.For(msgCode.finish, 2), await players[0].NextAsync());
        Assert.Equal(Frames.Of(msgCode.finalizeGame), await players[0].NextAsync());
    }

    [Fact]
    public async Task FinalizeGameFromAPlayerThatNeverFinishes_NeverReachesTheOthers_AndRepeatsAreCounted()
    {
        await using var server = await ServerFixture.StartAsync();
        var players = await server.JoinAsync(2);

        await players[1].SendAsync([.. Frames.Of(msgCode.finalizeGame), .. Frames.Of(msgCode.finalizeGame)]);
        await players[1].SendAsync(Frames.For(msgCode.ready, 2));

        Assert.Equal(Frames.For(msgCode.ready, 2), await players[0].NextAsync());
        // The first finalizeGame is held without being counted; only the repeat adds to the
        // counter.
        Assert.Equal(1, server.Host.Stats.RejectedFrames);
    }

    // Each sends its playerInfo, as a client does on joining; everyone, the listeners too, takes the others' in.
    private static async Task AnnounceAsync(TestClient[] speakers, params TestClient[] listeners)
    {
        // All speakers send before anyone reads; the frames wait in each client's queue meanwhile.
        foreach (var speaker in speakers)
        {
            await speaker.SendAsync(Frames.For(msgCode.playerInfo, speaker.Id));
        }
        foreach (var player in speakers.Concat(listeners))
        {
            // Different senders' frames may arrive in either order.
            var heard = new List<int>();
            foreach (var _ in speakers.Where(s => s != player))
            {
                // Byte 0 is the code and byte 1 the player id.
                heard.Add((await player.ExpectAsync(msgCode.playerInfo))[1]);
            }
            // Both sides are sorted, so only the set of ids matters: with speakers 1, 2 and 3,
            // player 2 must have heard 1 and 3. Nothing expected is left unread for the test that
            // follows.
            Assert.Equal(speakers.Where(s => s != player).Select(s => s.Id).Order(), heard.Order());
        }
    }
}
