/*
 * Names the hair shapes from which each catalogue character picks one.
 */
namespace Pemberloo.Game.Content;

public enum HairStyle { Long, TwinTails, Ponytail, Bob, Buns, Wavy }
