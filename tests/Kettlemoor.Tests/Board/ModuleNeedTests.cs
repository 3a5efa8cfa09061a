/*
 * Checks that a board accepts a module declaring a need only when the needed module is switched on
 * and stands on the side the declaration asks for. NeedBoard does its work in its constructor, so
 * building one either succeeds or throws there. The first test counts the modules afterwards, and
 * the second reads the exception.
 */
namespace Kettlemoor.Tests.Board;

/// <summary>A module of the tests' own that uses another one, received in its constructor.</summary>
public sealed class NeedingModule : BoardModule<NeedBoard>
{
    public NeedingModule(NeedBoard board, ModuleSlot slot, BoardModule<NeedBoard> needed, NeedOrder order)
        : base(board, slot) => Need(needed, order);
}

/// <summary>A module with nothing to do but stand in a slot.</summary>
public sealed class PlainModule(NeedBoard board, ModuleSlot slot) : BoardModule<NeedBoard>(board, slot);

/// <summary>A board of the tests' own that switches on a needed module (or not) and then the module needing it.</summary>
public sealed class NeedBoard : HexBoard<NeedBoard>
{
    public NeedBoard(ModuleSlot neededSlot, bool switchedOn, ModuleSlot needingSlot, NeedOrder order)
    {
        var needed = new PlainModule(this, neededSlot);
        // When false, the needed module still exists and is handed on, but is not in use, which is
        // the missing need.
        if (switchedOn)
        {
            Use(needed);
        }

        Use(new NeedingModule(this, needingSlot, needed, order));
    }
}

public class ModuleNeedTests
{
    /// <summary>
    /// NeedOrder says where the needed module stands relative to the one needing it. In the third
    /// row both share a slot, and the one switched on first counts as before.
    /// </summary>
    [Theory]
    [InlineData(ModuleSlot.Combinations, true, ModuleSlot.BonusPieces, NeedOrder.Any)]
    [InlineData(ModuleSlot.Combinations, true, ModuleSlot.BonusPieces, NeedOrder.Before)]
    [InlineData(ModuleSlot.BonusPieces, true, ModuleSlot.BonusPieces, NeedOrder.Before)]
    [InlineData(ModuleSlot.LevelEnd, true, ModuleSlot.Talk, NeedOrder.After)]
    public void A_module_whose_needs_are_switched_on_in_their_place_is_switched_on(
        ModuleSlot neededSlot, bool switchedOn, ModuleSlot needingSlot, NeedOrder order)
    {
        var board = new NeedBoard(neededSlot, switchedOn, needingSlot, order);
        Assert.Equal(2, board.Modules.Count);
        Assert.IsType<NeedingModule>(board.Modules[1]);
    }

    /// <summary>
    /// Talk comes ahead of LevelEnd, so rows two and three ask for the wrong side. The last row is
    /// a tie within one slot, which does not satisfy After.
    /// </summary>
    [Theory]
    [InlineData(ModuleSlot.Combinations, false, ModuleSlot.BonusPieces, NeedOrder.Any, "not switched on")]
    [InlineData(ModuleSlot.LevelEnd, true, ModuleSlot.Talk, NeedOrder.Before, "LevelEnd slot")]
    [InlineData(ModuleSlot.Talk, true, ModuleSlot.LevelEnd, NeedOrder.After, "Talk slot")]
    [InlineData(ModuleSlot.Talk, true, ModuleSlot.Talk, NeedOrder.After, "Talk slot")]
    public void A_module_declaring_a_need_that_is_missing_or_misplaced_fails_at_construction_with_both_names(
        ModuleSlot neededSlot, bool switchedOn, ModuleSlot needingSlot, NeedOrder order, string why)
    {
        var failure = Assert.Throws<InvalidOperationException>(() => new NeedBoard(neededSlot, switchedOn, needingSlot, order));
        Assert.Contains("NeedingModule needs PlainModule", failure.Message);
        Assert.Contains(why, failure.Message);
    }
}
