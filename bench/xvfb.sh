# Sourced by the window benchmarks: with no display set, starts an Xvfb of its own on a free
# number and exports DISPLAY; its process id is left in $xvfb (empty when a display was set).
xvfb=
if [[ -z ${DISPLAY:-} ]]; then
  display=:$((200 + RANDOM % 300))
  Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=$display
  sleep 1
fi
