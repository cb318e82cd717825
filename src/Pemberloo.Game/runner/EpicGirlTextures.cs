/*
 * Declares an empty serializable type, which CardManager holds in a list.
 */
namespace Pemberloo.Game.Runner;

[Serializable]
public class EpicGirlTextures;
