/*
 * Lays out the coin run under one level object and returns the pieces it placed. Loose coins and
 * gifts come first, then hoop chains, each with a reward that starts switched off, then the tasks.
 * The coin and gift lists are shared by these steps, so they also hold the chain rewards. The
 * spinner comes last because it needs the faces gathered from every coin and the task beacons.
 */
using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.CoinRun;

/// <summary>What the coin run put in the city, for the scene and its automated driver.</summary>
internal sealed record CoinRunContent(IReadOnlyList<SceneObject> Coins, IReadOnlyList<SceneObject> Gifts, IReadOnlyList<SceneObject[]> Chains, TaskPieces.Built Tasks);

/// <summary>Builds the coin run's layout into a level object: the coins, gifts, chains and tasks, and the spinner that turns them.</summary>
internal static class CoinRunWorld
{
    public static CoinRunContent Build(SceneObject levelObject, SceneObject hud, SceneObject panels, SceneObject interstitial, Totalcoins? counter)
    {
        var sparkle = CoinRunPieces.Sparkle();
        var giftBurst = CoinRunPieces.GiftBurst(sparkle);
        var faces = new List<SceneObject>();
        var coins = new List<SceneObject>();
        var coinRoot = levelObject.AddChild("Coins");
        var n = 0;
        // The number runs on across groups, so no two of these coins share a name.
        foreach (var (group, at) in CoinRunLayout.CoinPlaces())
            coins.Add(CoinRunPieces.Coin(coinRoot, $"{group}Coin{n++}", at, sparkle, faces));

        var giftRoot = levelObject.AddChild("Gifts");
        var gifts = new List<SceneObject>();
        for (var i = 0; i < CoinRunLayout.Gifts.Length; i++)
            gifts.Add(CoinRunPieces.GiftBox(giftRoot, "Gift" + i, CoinRunLayout.Gifts[i], giftBurst));

        var chainRoot = levelObject.AddChild("Chains");
        var chains = new List<SceneObject[]>();
        foreach (var row in CoinRunLayout.Chains)
        {
            var way = CoinRunLayout.Map.Route(row.From.Position, row.To.Position);
            var hoops = CoinRunPieces.Along(way, CoinRunLayout.HoopSpacing, row.Hoops);
            var end = row.To;
            SceneObject reward;
            if (row.GiftAtEnd)
            {
                var kerb = new Pose(end.Position + end.Right * 2.4f, end.Yaw);
                reward = CoinRunPieces.GiftBox(giftRoot, row.Name + "Gift", kerb, giftBurst, active: false);
                // Listed although still off, so the returned gifts outnumber the layout's own.
                gifts.Add(reward);
            }
            else
            {
                // A trove: a zigzag of coins down the lane past the last hoop.
                reward = chainRoot.AddChild(row.Name + "Trove", active: false);
                for (var k = 0; k < 12; k++)
                {
                    // Even coins go 1.2 left and odd ones 1.2 right: coin 0 lies 4 ahead of the
                    // end, coin 11 at 4 + 11 * 3.2 = 39.2.
                    var at = end.Position + end.Forward * (4f + k * 3.2f) + end.Right * (k % 2 == 0 ? -1.2f : 1.2f);
                    coins.Add(CoinRunPieces.Coin(reward, $"{row.Name}TroveCoin{k}", at, sparkle, faces));
                }
            }
            chains.Add(CoinRunPieces.Chain(chainRoot, row.Name, hoops, reward));
        }

        // Throws unless the layout has exactly eight tasks; a null counter only skips the reward
        // refresh.
        var tasks = TaskPieces.Build(CoinRunLayout.Tasks, levelObject, hud, panels, interstitial, counter);
        // The array is a snapshot, so a coin built after this line would not be in it.
        levelObject.AddComponent(new CoinSpinner { coins = faces.ToArray(), beacons = tasks.Beacons });
        return new CoinRunContent(coins, gifts, chains, tasks);
    }
}
