using Arrowsong.Rhythm.Chart.Import;

namespace Arrowsong.Tests.Import;

public sealed class OpponentEchoTests
{
    [Fact]
    public void The_opponent_sings_back_the_last_phrase_in_the_players_rests_only_and_never_over_a_note()
    {
        // 120 BPM: a rest of a bar (2 s) or more is the opponent's. Phrase 1 (1 s to 2.5 s with a hold to 3 s), a rest
        // to 6 s, phrase 2 (6 s to 6.5 s), a rest of 1 s (too short), phrase 3 at 7.5 s, then the song's end
        ImportedNote[] player =
        [
            new(1000, 0, 0), new(1500, 1, 0), new(2000, 2, 1000), new(2500, 3, 0),
            new(6000, 0, 0), new(6500, 1, 0),
            new(7500, 2, 0),
        ];

        var echo = OpponentEcho.For(player, 120);

        // a beat after the hold ends (3.5 s) the phrase starts again; its hold would end 4.5 s, its last tap is at 5 s,
        // a beat before the player's next note, so all of it fits
        Assert.Equal([new(3500, 0, 0), new(4000, 1, 0), new(4500, 2, 1000), new(5000, 3, 0)], echo);
        Assert.Empty(OpponentEcho.For(player.Take(4).ToArray(), 120));
    }

    [Fact]
    public void A_phrase_longer_than_the_rest_is_cut_where_it_would_reach_the_players_next_note()
    {
        ImportedNote[] player = [new(0, 0, 0), new(500, 1, 0), new(1000, 2, 0), new(1500, 3, 0), new(4000, 0, 0)];

        // the rest is 1.5 s to 4 s: from 2 s to 3.5 s there is room for the first three notes (2, 2.5, 3 s) and 3.5 s
        Assert.Equal([2000.0, 2500, 3000, 3500], OpponentEcho.For(player, 120).Select(n => n.TimeMs));
        // a note at 3.9 s ends the rest sooner: up to 3.4 s
        ImportedNote[] sooner = [.. player[..4], new(3900, 1, 0), player[4]];
        Assert.Equal([2000.0, 2500, 3000], OpponentEcho.For(sooner, 120).Select(n => n.TimeMs));
    }
}
