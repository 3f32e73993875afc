-- The spirit-gather puzzle's panel: its two sticks (the left one pushes the copy, the right one turns it) send their
-- moves on the bus; the puzzle itself listens to them and closes the panel when the copy is back in place.
local UISpiritGatherPanel = {
    Name = "UISpiritGatherPanel",
}

return UISpiritGatherPanel
