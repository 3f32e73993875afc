/*
 * Numbers the region shapes AttackRegionShow.type chooses from; 5 and 6 are unassigned.
 */
namespace Game.Combat;

public enum AttackRegionType { none = 0, circleOfSelf = 1, line = 2, circle = 3, sector = 4, star8 = 7, star3 = 8, chain = 9, link = 10, plunderBoss = 11 }
