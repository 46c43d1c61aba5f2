#!/usr/bin/env bash
# Installs the Debian packages the build, the tests and the window need, when they are missing
# and we may install them (as root, or with sudo that asks nothing).
set -euo pipefail
# postgresql-15: the server programs the store tests start their private cluster with.
packages=(libx11-6 libxtst6 libgl1 libasound2 fonts-dejavu-core fontconfig xvfb xauth postgresql-15)
missing=()
# One question for all of them: this runs before every start of the program.
installed="$(dpkg-query -W -f='${Package} ${Status}\n' "${packages[@]}" 2>/dev/null || true)"
for p in "${packages[@]}"; do
  grep -Eq "^${p}(:[a-z0-9]+)? install ok installed$" <<<"$installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
if [ "$(id -u)" -eq 0 ]; then sudo=""; elif sudo -n true 2>/dev/null; then sudo="sudo -n"; else
  echo "install-deps: missing ${missing[*]}; install them with apt-get" >&2
  exit 0
fi
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
