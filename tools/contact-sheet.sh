#!/usr/bin/env bash
# Draws every level that has a stage as it opens (Play pressed, nothing cut yet) through the App's --screenshot, and
# joins the pictures into one contact sheet with ImageMagick's montage.
#
#   tools/contact-sheet.sh [OUT.png]        (default docs/levels-contact-sheet.png)
#
# Needs xvfb (Xvfb) and imagemagick; uses the display in $DISPLAY when there is one, otherwise starts a virtual one.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/levels-contact-sheet.png}"
jobs="${JOBS:-4}"

work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  n=90
  while [ -e "/tmp/.X${n}-lock" ] || [ -e "/tmp/.X11-unix/X${n}" ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  export DISPLAY=":$n"
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
fi

dotnet build -c Release src/Ropefall.App -nologo -v quiet >/dev/null
app="src/Ropefall.App/bin/Release/net10.0/Ropefall.dll"
# A plan without swipes: Play is pressed one second after the level shows, so the start window is gone.
echo '{"kind": "plan", "steps": []}' > "$work/none.json"

levels=()
for n in $(seq 1 40); do
  if [ -f "content/stage/Stage$n.json" ]; then levels+=("$n"); fi
done
if [ "${#levels[@]}" -eq 0 ]; then
  echo "error: no level has a stage in content/stage" >&2
  exit 1
fi

shoot() {
  local n="$1"
  if ! dotnet "$app" --level "$n" --plan "$work/none.json" --screenshot "$work/$n.png" --frames 110 \
      --data-dir "$work/data$n" >"$work/$n.log" 2>&1; then
    echo "error: level $n: the App drew no screenshot:" >&2
    cat "$work/$n.log" >&2
    return 1
  fi
  echo "level $n drawn" >&2
}
export -f shoot
export app work
printf '%s\n' "${levels[@]}" | xargs -P "$jobs" -I{} bash -c 'shoot {}'

args=()
for n in "${levels[@]}"; do args+=(-label "level $n" "$work/$n.png"); done
mkdir -p "$(dirname "$out")"
montage "${args[@]}" -tile 8x -geometry 180x320+8+8 -pointsize 18 -background "#eef3f8" "PNG8:$out"
echo "wrote $out (${#levels[@]} levels)" >&2
