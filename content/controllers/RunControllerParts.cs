using Gyrex.Game.Ads;
using Gyrex.Game.Gameplay;
using Gyrex.Game.Wallet;

namespace Gyrex.Content.Controllers;

/// <summary>The controllers of a run and of the gems, as built: what the screens bind to.</summary>
internal sealed record RunControllerParts(
    ItemSpawnController Pickups,
    GyrexController Run,
    GameController Game,
    ContinueManager Continue,
    GemController Wallet,
    SkinCharacterController BallSkins,
    SkinCharacterController Trails,
    AdManager Ads,
    StoreComtroller Store);
