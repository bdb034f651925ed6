/*
 * Opens the confirm dialog for players at chosen levels and inspects how the booster slots are
 * drawn. One test looks at the lock marks and the darkening of closed slots, the other at the
 * pointer that marks a newly opened booster. Player has to set the levels before OpenConfirm,
 * which taps Play and waits for the dialog.
 */
using System.Numerics;
using Game.Foundation.Data;
using Game.Metagame.MainMenu;

namespace Game.Tests.Menu;

/// <summary>What the confirm-to-play dialog shows of the boosters.</summary>
public sealed class ConfirmDialogLookTests : GameFixture
{
    public ConfirmDialogLookTests() : base(Start.Menu) { }

    MainNoMap OpenConfirm()
    {
        var main = OpenMenu();
        Tap(main.playButton!);
        Settle(1.5);
        Assert.True(main.modelConfirm!.IsShown);
        return main;
    }

    [Fact]
    public void Locked_booster_slots_say_so_and_are_darkened()
    {
        Player(level: 31, maxLevel: 30, golds: 5000);
        var main = OpenConfirm();

        Assert.False(main.boosterLocked[0]!.ActiveInHierarchy);
        Assert.Equal(Engine.Color.White, main.boosterIcon[0].Color);
        // Slot 0 is open at this level and was checked above; slots 1 and 2 are still closed.
        for (int i = 1; i < 3; i++)
        {
            Assert.True(main.boosterLocked[i]!.ActiveInHierarchy, $"slot {i} does not say it is locked");
            var c = main.boosterIcon[i].Color;
            Assert.True(c.R < 0.4f && c.G < 0.4f && c.B < 0.4f, $"slot {i} is drawn as bright as an open one ({c})");
        }
    }

    [Fact]
    public void The_new_booster_pointer_is_an_arrow_aimed_at_the_slot()
    {
        Player(level: 26, maxLevel: 25, golds: 5000);
        var main = OpenConfirm();
        // BoosterUnlock counts from 1, hence the index minus one further down; zero would point at
        // no slot.
        Assert.True(main.BoosterUnlock > 0);
        Assert.True(main.hand!.ActiveInHierarchy);

        var sprite = main.hand.GetComponent<Engine.SpriteRenderer>()!.Sprite!;
        // The picture's file name: the folders above it may hold any word.
        Assert.DoesNotContain("star", Path.GetFileName(sprite.Name));
        // The arrow's tip (its left, turned with it) faces the highlighted slot.
        var slot = main.boosterIcon[main.BoosterUnlock - 1].Transform.Position;
        var at = main.hand.Transform.Position;
        float turn = main.hand.Transform.LocalEulerAngles.Z * MathF.PI / 180f;
        // Unturned, the arrow points left: 0 degrees give (-1, 0) and 90 degrees give (0, -1).
        var facing = new Vector2(-MathF.Cos(turn), -MathF.Sin(turn));
        var toSlot = Vector2.Normalize(new Vector2(slot.X - at.X, slot.Y - at.Y));
        // Both vectors have length 1, so the product is the cosine of the angle between them; 0.9
        // allows about 25 degrees.
        Assert.True(Vector2.Dot(facing, toSlot) > 0.9f, $"the pointer faces {facing}, the slot lies {toSlot}");
    }
}
