-- The daily order with its lucky wheel. A spin asks the facade (free while no spin was claimed, else a video);
-- the light then runs round the eight slots and stops on the prize, and the facade finishes the spin.

Order = Order or {}
Order.slots = 8
Order.current = nil
Order.rewards = nil
Order.light = 1
Order.spinning = false

local Loops = 3
local FirstStep = 0.05
local LastStep = 0.32
local PollEvery = 0.2
local PollFor = 15

local ItemNames = { harvest = "收获作物" }
-- the wheel's spins are the order's own count; the piggy bank's raffle keys are another one, named so
Order.SpinsName = "转盘次数"
Order.NoSpinHint = "先完成订单"
local PieceNames = { ["71"] = "碎片1", ["72"] = "碎片2", ["73"] = "碎片3" }
-- the slot's coin tinted by the kind of prize: pieces and the WeChat transfer stand out from the red coins
local Tints = {
  ["200"] = Color(0.45, 1, 0.55, 1),
  ["71"] = Color(0.55, 0.8, 1, 1),
  ["72"] = Color(1, 0.85, 0.4, 1),
  ["73"] = Color(0.85, 0.6, 1, 1),
}
local Plain = Color(1, 1, 1, 1)

function Order.Bind(panels)
  Order.root = LuaHelper.FindChild(panels, "OrderPanel")
  Ui.Click(Order.root, "Box/CloseBtn", Order.Hide)
  Ui.Click(Order.root, "Box/Wheel/SpinBtn", Order.Spin)
  Ui.Click(Order.root, "Box/CompleteBtn", Order.Complete)
  Order.Refresh()
end

function Order.IsOpen() return Order.root ~= nil and Order.root.activeSelf end

function Order.Open()
  if Order.root == nil then return end
  Ui.Text(Order.root, "Box/ResultTxt", "")
  Order.Refresh()
  -- open first, so the countdown is today's and not the one left from the last time
  Order.root:SetActive(true)
  Order.Tick()
end

function Order.Hide()
  if Order.root ~= nil and not Order.spinning then Order.root:SetActive(false) end
end

function Order.RewardText(reward)
  if reward == nil then return "" end
  local t = reward.type
  if t == "200" then return Ui.Number(reward.amount) .. "元微信红包" end
  if PieceNames[t] ~= nil then return PieceNames[t] .. " ×" .. Ui.Number(reward.amount) end
  return Ui.Number(reward.amount) .. "红包币"
end

-- what is still to do, "" when nothing is left
function Order.ItemsText(order)
  local keys = LuaHelper.KeysOf(order.items)
  local parts = {}
  for i = 0, keys.Count - 1 do
    local key = keys[i]
    local left = LuaHelper.ValueOf(order.items, key)
    if left > 0 then table.insert(parts, (ItemNames[key] or key) .. " 还差" .. tostring(left) .. "次") end
  end
  return table.concat(parts, "  ")
end

function Order.Remaining(order)
  if order == nil then return 0 end
  local keys = LuaHelper.KeysOf(order.items)
  local sum = 0
  for i = 0, keys.Count - 1 do sum = sum + LuaHelper.ValueOf(order.items, keys[i]) end
  return sum
end

function Order.Refresh()
  local root = Order.root
  if root == nil then return end
  local order = Order.current
  if Order.rewards ~= nil then
    for i = 1, Order.slots do
      local text, tint = "", Plain
      if i - 1 < Order.rewards.Count then
        local reward = Order.rewards[i - 1]
        text = Order.RewardText(reward)
        tint = Tints[reward.type] or Plain
      end
      Ui.Text(root, "Box/Wheel/Slot" .. i .. "/Text", text)
      local icon = LuaHelper.ChildImage(root, "Box/Wheel/Slot" .. i .. "/Icon")
      if icon ~= nil then icon.color = tint end
    end
  end
  if order == nil then return end
  local items = Order.ItemsText(order)
  Ui.Text(root, "Box/Items/ItemsTxt", items == "" and "订单已完成，点下面的按钮领奖励吧" or ("订单：" .. items))
  Ui.Text(root, "Box/Items/KeyTxt", Order.SpinsName .. " " .. tostring(order.key) .. "   已完成订单 " .. tostring(order.total_complete))
  Ui.Text(root, "Box/Wheel/SpinBtn/SpinHint", Order.SpinHint(order))
end

-- what pressing the wheel's centre does now: a spin needs a completed order, the day's first is free
function Order.SpinHint(order)
  if order.key <= 0 then return Order.NoSpinHint end
  if order.claim_count == 0 then return "免费一次" end
  return "看视频"
end

function Order.Tick()
  if Order.IsOpen() then
    Ui.Text(Order.root, "Box/CountdownTxt", "距离明日刷新 " .. KLuaFunction.ToNextDayTimeStr())
  end
end

-- the slot (1..8) of a prize: the wheel slot whose reward has the prize's order number
function Order.SlotOf(reward)
  if reward == nil then return 1 end
  if Order.rewards ~= nil then
    for i = 0, Order.rewards.Count - 1 do
      if Order.rewards[i].order == reward.order then return i + 1 end
    end
  end
  if reward.order >= 1 and reward.order <= Order.slots then return reward.order end
  return 1
end

function Order.SetLight(slot)
  for i = 1, Order.slots do Ui.Show(Order.root, "Box/Wheel/Slot" .. i .. "/Light", i == slot) end
  Order.light = slot
end

-- a light that runs Loops times round and slows down onto the target slot, then onDone
function Order.Run(target, onDone)
  local steps = Loops * Order.slots + ((target - Order.light) % Order.slots)
  if steps == 0 then steps = Order.slots end
  local k = 0
  local function step()
    k = k + 1
    Order.SetLight((Order.light % Order.slots) + 1)
    if k >= steps then
      onDone()
      return
    end
    local f = k / steps
    LuaHelper.After(FirstStep + (LastStep - FirstStep) * f * f * f, step)
  end
  step()
end

function Order.Spin()
  if Order.spinning then return end
  local order = Order.current
  if order ~= nil and order.key <= 0 then
    KLuaFunction.ShowTip("完成订单就能转一次转盘")
    return
  end
  if order ~= nil and order.claim_count > 0 and not Ui.VideoFree() then return end
  Order.spinning = true
  Ui.Hold(Order.root, "Box/Wheel/SpinBtn", "SpinHint")
  Ui.Text(Order.root, "Box/ResultTxt", "")
  KLuaFunction.SpinOrder(function()
    -- the reply already pushed the new order: its reward is where the wheel stops
    local reward = Order.current and Order.current.reward
    Order.Run(Order.SlotOf(reward), function()
      Order.spinning = false
      Ui.Release(Order.root, "Box/Wheel/SpinBtn")
      Ui.Text(Order.root, "Box/ResultTxt", "抽中 " .. Order.RewardText(reward))
      KLuaFunction.SpinOverAction()
      Order.Refresh()
    end)
  end)
end

function Order.Complete()
  if Ui.IsHeld(Order.root, "Box/CompleteBtn") then return end
  if Order.Remaining(Order.current) > 0 then
    KLuaFunction.ShowTip("订单还没完成哦，先去收获作物吧")
    return
  end
  Ui.Hold(Order.root, "Box/CompleteBtn")
  KLuaFunction.CompleteOrder()
  local waited = 0
  local function poll()
    if KLuaFunction.GetIsCompleteOrder() then
      Ui.Release(Order.root, "Box/CompleteBtn")
      KLuaFunction.ShowTip("订单完成：转盘次数+1，存钱罐的抽奖钥匙+1")
      Order.Refresh()
      return
    end
    waited = waited + PollEvery
    if waited >= PollFor then
      Ui.Release(Order.root, "Box/CompleteBtn")
      return
    end
    LuaHelper.After(PollEvery, poll)
  end
  LuaHelper.After(PollEvery, poll)
end

function Game.SetWheelOrder(order)
  Game.state.wheelOrder = order
  Order.current = order
  Order.Refresh()
end

function Game.SetWheelOrderConfig(rewards)
  Game.state.wheelOrderConfig = rewards
  Order.rewards = rewards
  Order.Refresh()
end

function Game.UpDateWheelOrder()
  Game.state.wheelOrderDirty = true
  Order.Refresh()
end
