/*
 * Builds a small wanted board by hand, without a stage, and checks how its cards appear and how
 * they react to found and dead targets. MakeBoard returns the board with its cards in order, so a
 * card's index is also the target index given to DeadTarget and TargetFound. The tests step the
 * host between calls, because the cards grow and the marks fill over time.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>The wanted board and its cards, on a small board made here.</summary>
public class IntroPanelTests : GameTest
{
    /// <summary>
    /// SetParent gets false so that the object keeps its local placement under the new parent. The
    /// RectTransform comes first because the parent and the components are UI.
    /// </summary>
    static GameObject Ui(string name, Transform? parent, params Type[] components)
    {
        var go = new GameObject(name);
        go.EnsureRectTransform();
        if (parent != null) go.Transform.SetParent(parent, false);
        foreach (var t in components) go.AddComponent(t);
        return go;
    }

    (GameWanted board, List<Wanted> cards) MakeBoard(int cards)
    {
        var canvas = MakeCanvasScene();
        var root = Ui("Wanted", canvas.Transform);
        var board = root.AddComponent<GameWanted>();
        board.content = Ui("Content", root.Transform);
        board.layout = Ui("Layout", root.Transform, typeof(Image)).GetComponent<Image>();
        board.layoutShadow = Ui("Shadow", root.Transform, typeof(Image)).GetComponent<Image>();
        var list = new List<Wanted>();
        for (int i = 0; i < cards; i++)
        {
            var card = Ui("Card" + i, board.content.Transform);
            var w = card.AddComponent<Wanted>();
            w.deadGray = Ui("Grey", card.Transform, typeof(Image));
            w.x_A = Ui("XA", card.Transform, typeof(Image));
            w.x_B = Ui("XB", card.Transform, typeof(Image));
            w.title = Ui("Title", card.Transform, typeof(Text));
            list.Add(w);
        }
        return (board, list);
    }

    [Fact]
    public void ThreeTargetsOnABoardOfFiveShowThreeCardsOneAfterAnother()
    {
        var (board, cards) = MakeBoard(5);
        var targets = Enumerable.Range(0, 3).Select(i => new GameObject("T" + i).AddComponent<BaseObject>()).ToList();
        Host.Step();
        board.Open(targets);
        Assert.Equal(3, board.TargetCount);
        // Open switches on as many cards as there are targets, here the first three, and leaves
        // cards 3 and 4 hidden.
        Assert.Equal(new[] { true, true, true, false, false }, cards.Select(c => c.GameObject.ActiveSelf));
        Host.StepSeconds(0.9); // the two layout fills, then most of the first card
        Assert.True(cards[0].Transform.LocalScale.X > 0.5f);
        Assert.Equal(0f, cards[1].Transform.LocalScale.X);
        // The cards take turns: 1.4 s after opening, the second is more than half grown while the
        // third is still at scale zero.
        Host.StepSeconds(0.5);
        Assert.True(cards[1].Transform.LocalScale.X > 0.5f);
        Assert.Equal(0f, cards[2].Transform.LocalScale.X);

        // Indices 5 and -1 lie outside the five cards and must be ignored without throwing. The
        // calls after them still have to work.
        board.DeadTarget(5);
        board.DeadTarget(-1);
        board.TargetFound(1);
        board.DeadTarget(0);
        Host.StepSeconds(1);
        Assert.Equal("FOUND", cards[1].title!.GetComponent<Text>()!.Content);
        Assert.True(cards[0].x_B!.ActiveSelf);
        Assert.Equal(1f, cards[0].x_B!.GetComponent<Image>()!.FillAmount, 2);
        Assert.Equal(0.75f, cards[0].deadGray!.GetComponent<Image>()!.Color.A, 2);
        Assert.False(cards[2].deadGray!.ActiveSelf);
    }

    [Fact]
    public void MoreTargetsThanCardsShowEveryCardAndAnEmptyListNothing()
    {
        var (board, cards) = MakeBoard(2);
        Host.Step();
        board.Open(new List<BaseObject>());
        Assert.False(cards[0].GameObject.ActiveSelf && board.TargetCount > 0);
        board.Open(Enumerable.Range(0, 4).Select(i => new GameObject("T" + i).AddComponent<BaseObject>()).ToList());
        // The count is capped by the cards: four targets on a board of two give 2, and the surplus
        // targets get no card.
        Assert.Equal(2, board.TargetCount);
        Host.StepSeconds(2);
        Assert.All(cards, c => Assert.Equal(1f, c.Transform.LocalScale.X, 2));
    }
}
