// The namespaces nearly every part of the game uses.
global using FortuneMerge.Engine;
global using FortuneMerge.Engine.Rendering;
global using FortuneMerge.Engine.UI;
global using FortuneMerge.Game.Flow;
global using FortuneMerge.Game.Flow.Core;
global using FortuneMerge.Game.Flow.Tools;
global using FortuneMerge.Game.Net;
global using FortuneMerge.Game.Save;
global using FortuneMerge.Game.Tables;
global using FortuneMerge.Game.UI;
global using FortuneMerge.Game.UI.Art;
global using FortuneMerge.Game.UI.Kit;
global using FortuneMerge.Protocol;
