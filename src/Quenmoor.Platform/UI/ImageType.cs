/*
 * Selects how an Image is drawn; TweenBar writes fillAmount only under Filled.
 */
namespace Quenmoor.Platform.UI;

public enum ImageType { Simple, Sliced, Filled }
