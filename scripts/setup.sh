#!/usr/bin/env bash
# Installs what the player and its window tests need beyond the .NET SDK:
# a virtual display for headless machines, a font with CJK glyphs, and nginx for the test that
# serves the content through a stock web server (the tests start it themselves; Debian's package may
# also start its own service on port 80, which they do not use).
set -euo pipefail
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
# /usr/sbin is often not on an ordinary user's PATH.
command -v nginx >/dev/null 2>&1 || [ -x /usr/sbin/nginx ] || need+=(nginx)
fc-list 2>/dev/null | grep -qi -E 'wqy|noto sans cjk|droid sans fallback' || need+=(fonts-wqy-microhei fontconfig)
if [ ${#need[@]} -gt 0 ]; then
  echo "setup: installing ${need[*]}"
  sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq || echo "setup: apt-get update failed; trying the install with the current lists"
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}"
fi
