/*
 * Numbers three light modes from 0, so an unset field reads MLT_NoLight.
 */
namespace Game.Ui;

public enum ModelLightType
{
    MLT_NoLight = 0,
    MLT_NoShadow = 1,
    MLT_HardShadow = 2,
}
