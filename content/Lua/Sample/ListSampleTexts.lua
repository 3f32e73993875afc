-- The sample texts of the lists panel: chat lines in Chinese, Latin and Thai with links and pictures, a paragraph
-- full of Chinese punctuation for the head-avoiding text, and the wheel's labels. Sample content, not UI strings.
local Texts = {}

-- Rows alternate Chinese, Latin and Thai; each has a long blue link across its middle and a picture.
function Texts.Row(index)
    local id = index + 1
    local kind = id % 3
    if kind == 1 then
        return "玩家" .. id .. "：<color=#4AA8FF>[-" .. id .. "#去商店看看新的装备和宝石吧朋友们]</color> [#smile]"
    elseif kind == 2 then
        return "Player " .. id .. ": <color=#4AA8FF>[-" .. id .. "#visit the sword and gem shop]</color> [#laugh]"
    end
    return "ผู้เล่น " .. id .. ": <color=#4AA8FF>[-" .. id .. "#ไปที่ร้านค้าเดี๋ยวนี้เลยครับเพื่อนๆ ทุกคน]</color> [#cool]"
end

Texts.Paragraph = "在这片古老的大陆上，英雄们踏上了新的旅程。他们穿过森林、河流和高山，寻找传说中的宝藏，"
    .. "每一步都充满了未知与挑战。“前进！”队长喊道，众人齐声回应：“好！”夜幕降临，篝火旁的故事还在继续……"
    .. "（未完待续）明天，他们将抵达《风之城》，那里有最好的铁匠、最快的马和最美的歌声。"

function Texts.WheelLabel(id)
    return "第 " .. id .. " 项"
end

return Texts
