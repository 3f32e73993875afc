-- class(name, base): a new table that reads what it lacks from base, so that two panels bound to one script
-- keep their own state.
function class(name, base)
    local t = { __cname = name }
    return setmetatable(t, { __index = base })
end
