namespace Kettlemoor;

/// <summary>
/// The controllers' part of the input gate: a board with this module takes taps only while neither the storm nor
/// the fog holds the board.
/// </summary>
public sealed class ControllerGate<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public ControllerGate(TBoard board)
        : base(board, ModuleSlot.Controllers)
    {
    }

    public override bool ClosesGate => !DesertStormManager2.desertPlay || !FogEffectsScript.fogEffectStopStart;

    // The controllers' flags are their own: the board's chameleon checks go on through a storm stage or a fog effect.
    public override bool ClosesTapsOnly => true;

    // A turn may bring a cloud's flight or a shuffle, which hold the gate after the board has reopened its input.
    public override ModuleWaits StepWaits => FogEffectsScript.GateWaits(Board.sceneName);
}
